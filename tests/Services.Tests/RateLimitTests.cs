using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Services whose per-token limit is tight: a burst of three, then one request a minute.</summary>
public sealed class TightLimitServices : ServicesFixture
{
    /// <summary>
    /// 0.016 requests a second is one in about 62 seconds, so no allowance worth mentioning comes
    /// back while the test runs.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(
    [
        new("RateLimit:RequestsPerSecond", "0.016"),
        new("RateLimit:Burst", "3"),
    ]);

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory)];
}

public sealed class RateLimitTests(TightLimitServices fixture) : IClassFixture<TightLimitServices>
{
    [Fact]
    public async Task A_token_past_its_burst_is_told_to_slow_down_while_others_go_on()
    {
        // The start itself is counted against the device's address, not the token.
        string token = (await fixture.Client.StartAsync()).token!;
        string other = (await fixture.Client.StartAsync()).token!;
        for (int i = 0; i < 3; i++)
            Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).code);
        ReplyEnvelope limited = await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token);
        Assert.Equal(Reply.RateLimitedCode, limited.code);
        Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), other)).code);

        // The bucket refills on the services' clock: one request a minute (62.5 s at this rate).
        fixture.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(Reply.RateLimitedCode, (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).code);
        fixture.Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).code);
        Assert.Equal(Reply.RateLimitedCode, (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).code);
    }
}
