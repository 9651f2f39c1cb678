using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Services with the per-address limits on and small: five new sessions, ten unknown tokens, no refill during a test.</summary>
public sealed class AddressLimitServices : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(
    [
        new("RateLimit:NewSessionsPerMinute", "0.001"),
        new("RateLimit:NewSessionBurst", "5"),
        new("RateLimit:UnknownTokensPerMinute", "0.001"),
        new("RateLimit:UnknownTokenBurst", "10"),
    ]);

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class AddressLimitTests(AddressLimitServices fixture) : IClassFixture<AddressLimitServices>
{
    [Fact]
    public async Task Starts_without_a_live_token_and_made_up_tokens_are_counted_per_address_while_live_tokens_go_on()
    {
        RewardClient client = fixture.Client;
        string live = (await client.StartAsync()).token!;

        // Whatever token header a start carries, one that names no account counts against the address.
        int[] starts = await Sequential(100, i => client.PostAsync(OPERATION.START_USER_ACCOUNT,
            RewardClient.NewUser(Guid.NewGuid().ToString(), "US"), i % 2 == 0 ? "" : Guid.NewGuid().ToString("N")));
        Assert.Equal(4, starts.Count(c => c == 200)); // five in the burst, the first went to the live account
        Assert.Equal(96, starts.Count(c => c == Reply.RateLimitedCode));

        int[] unknown = await Sequential(300, _ => client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), Guid.NewGuid().ToString("N")));
        Assert.Equal(10, unknown.Count(c => c == (int)ERROR_CODE.ERROR_USER_NOT_FOUND));
        Assert.Equal(290, unknown.Count(c => c == Reply.RateLimitedCode));

        // The live token's own requests and its starts are not the address's.
        Assert.Equal(200, (await client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), live)).code);
        Assert.Equal(200, (await client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("any", "US"), live)).code);
        Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_COIN, await client.PaidRewardAsync(COIN_FROM.过关红包, live), live)).code);
    }

    private static async Task<int[]> Sequential(int count, Func<int, Task<ReplyEnvelope>> send)
    {
        var codes = new int[count];
        for (int i = 0; i < count; i++)
            codes[i] = (await send(i)).code;
        return codes;
    }
}
