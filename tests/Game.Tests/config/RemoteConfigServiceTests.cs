/*
 * Exercises RemoteConfigService against a local HTTP server: fetching, activating, prefetching,
 * failing and throttling. A fetched document is held back until ActivateAsync makes its values
 * readable, and a failed fetch leaves the activated ones in place. Most tests go through the Fetch
 * helper and then read Info for the status and GetValue for the values. Throttling tests pass a
 * ManualClock, so waiting periods pass without real delay.
 */
using System.Net;
using Blokari.Game.Tests.util;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

public class RemoteConfigServiceTests
{
    /// <summary>
    /// 1766448000000 ms since the Unix epoch is midnight UTC on 23 December 2025, the FetchTime
    /// asserted below.
    /// </summary>
    private const string Doc = """{"fetchTimeMs": 1766448000000, "values": {"com_blokari_game_cfg_ad": "{\"k\":1}", "x": ""}}""";

    private static RemoteConfigService Service(string? url, TimeProvider? clock = null) => new(url, clock: clock);

    /// <summary>
    /// Returns the fetch failure instead of throwing it, so null means success; an exception of
    /// another type still fails the test. The zero minimum interval lets a test fetch twice in a
    /// row without being throttled.
    /// </summary>
    private static async Task<Exception?> Fetch(RemoteConfigService s)
    {
        await s.SetConfigSettingsAsync(new RemoteConfigSettings { FetchTimeoutInMilliseconds = 5000, MinimumFetchIntervalInMilliseconds = 0 });
        try { await s.FetchAsync(TimeSpan.Zero); return null; }
        catch (RemoteConfigFetchException e) { return e; }
    }

    [Fact]
    public async Task A_document_takes_effect_only_when_activated()
    {
        using var server = LocalHttpServer.Answering(200, Doc);
        var s = Service(server.BaseUrl);
        Assert.Null(await Fetch(s));
        Assert.Equal(LastFetchStatus.Success, s.Info.LastFetchStatus);
        Assert.Equal(new DateTime(2025, 12, 23, 0, 0, 0, DateTimeKind.Utc), s.Info.FetchTime);
        // The fetch has succeeded, but its values stay invisible until ActivateAsync, so the key
        // still reads as empty.
        Assert.Equal(string.Empty, s.GetValue("com_blokari_game_cfg_ad"));
        Assert.True(await s.ActivateAsync());
        Assert.Equal("{\"k\":1}", s.GetValue("com_blokari_game_cfg_ad"));
        Assert.Equal(string.Empty, s.GetValue("missing"));
        Assert.Equal("GET", server.Requests.Single().Method);
        Assert.Equal("/v1/remote-config", server.Requests.Single().PathAndQuery);
    }

    /// <summary>
    /// The first two rows carry a valid body, so the status alone must fail them. The others answer
    /// 200 but are not JSON, are an array, lack fetchTimeMs, hold a number where a string is
    /// needed, or lack values.
    /// </summary>
    [Theory]
    [InlineData(500, Doc)]
    [InlineData(404, Doc)]
    [InlineData(200, "not json")]
    [InlineData(200, "[1,2]")]
    [InlineData(200, """{"values": {"a": "b"}}""")]
    [InlineData(200, """{"fetchTimeMs": 1, "values": {"a": 5}}""")]
    [InlineData(200, """{"fetchTimeMs": 1}""")]
    public async Task Anything_but_a_200_document_is_a_failed_fetch_that_keeps_the_activated_values(int status, string body)
    {
        int calls = 0;
        // The first request gets the good document and later ones get the row's answer, so there
        // are activated values to lose when the second fetch fails.
        using var server = new LocalHttpServer(ctx => Interlocked.Increment(ref calls) == 1
            ? LocalHttpServer.Respond(ctx, 200, Doc)
            : LocalHttpServer.Respond(ctx, status, body));
        var s = Service(server.BaseUrl);
        Assert.Null(await Fetch(s));
        await s.ActivateAsync();

        Assert.NotNull(await Fetch(s));
        Assert.Equal(2, calls); // zero cache expiration: the second fetch went to the network
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, s.Info.LastFetchFailureReason);
        // False means there was nothing new to activate: the failed answer left no pending
        // document.
        Assert.False(await s.ActivateAsync());
        Assert.Equal("{\"k\":1}", s.GetValue("com_blokari_game_cfg_ad"));
    }

    [Theory]
    [InlineData(200, Doc, LastFetchStatus.Success)]
    [InlineData(500, Doc, LastFetchStatus.Failure)]
    [InlineData(200, "not json", LastFetchStatus.Failure)]
    public async Task A_prefetch_asks_once_and_its_answer_counts_only_at_the_fetch_that_takes_it(int status, string body, LastFetchStatus expected)
    {
        int calls = 0;
        using var server = new LocalHttpServer(ctx =>
        {
            Interlocked.Increment(ref calls);
            return LocalHttpServer.Respond(ctx, status, body);
        });
        var s = Service(server.BaseUrl);
        // The second call must join the first and not send another request; the count of 1 after
        // the fetch proves it.
        s.Prefetch(5000);
        s.Prefetch(5000);
        // Waits up to 500 × 10 ms = 5 s for the request to arrive, then 50 ms more so that the
        // answer has a chance to be received before the state is checked.
        for (int i = 0; i < 500 && Volatile.Read(ref calls) == 0; i++) await Task.Delay(10);
        await Task.Delay(50);
        // Answered or not, nothing has changed before the fetch.
        Assert.Equal(LastFetchStatus.Pending, s.Info.LastFetchStatus);
        Assert.False(await s.ActivateAsync());

        Exception? failure = await Fetch(s);
        // Still one request: this fetch took the prefetched answer, good or bad. That answer is
        // used up, so the fetch further down brings the count to 2.
        Assert.Equal(1, calls);
        Assert.Equal(expected, s.Info.LastFetchStatus);
        Assert.Equal(expected == LastFetchStatus.Failure, failure is not null);
        Assert.Equal(expected == LastFetchStatus.Success, await s.ActivateAsync());

        // The next fetch asks the network again.
        await Fetch(s);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public async Task Without_an_address_the_fetch_fails_at_once(string? url)
    {
        var s = Service(url);
        var task = s.FetchAsync(TimeSpan.Zero);
        // Checked before awaiting: the failure must already be in the returned task, with no
        // network wait.
        Assert.True(task.IsCompleted);
        var e = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => task);
        Assert.Contains(RemoteConfigService.UrlSetting, e.Message);
        Assert.Equal(FetchFailureReason.Error, s.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task An_unreachable_service_fails_the_fetch()
    {
        var s = Service(LocalHttpServer.UnreachableUrl());
        Assert.NotNull(await Fetch(s));
        Assert.Equal(LastFetchStatus.Failure, s.Info.LastFetchStatus);
    }

    [Fact]
    public async Task No_answer_within_the_fetch_time_out_is_a_failed_fetch()
    {
        // The handler holds its reply until the semaphore is released, or for 10 s at most, so the
        // 200 ms limit set below always runs out first.
        using var release = new SemaphoreSlim(0);
        using var server = new LocalHttpServer(async ctx =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(10));
            await LocalHttpServer.Respond(ctx, 200, Doc);
        });
        var s = Service(server.BaseUrl);
        await s.SetConfigSettingsAsync(new RemoteConfigSettings { FetchTimeoutInMilliseconds = 200, MinimumFetchIntervalInMilliseconds = 0 });
        var e = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => s.FetchAsync(TimeSpan.Zero));
        // Lets the waiting handler finish before the server is disposed.
        release.Release();
        Assert.Contains("200 ms", e.Message);
        Assert.Equal(FetchFailureReason.Error, s.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task Too_many_requests_is_a_throttled_fetch_until_retry_after()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        using var server = new LocalHttpServer(ctx =>
        {
            // Retry-After is given in seconds, so from 03:04:05 on the manual clock the throttling
            // ends at 03:06:05.
            ctx.Response.Headers["Retry-After"] = "120";
            return LocalHttpServer.Respond(ctx, 429, "slow down");
        });
        var s = Service(server.BaseUrl, clock);
        Assert.NotNull(await Fetch(s));
        Assert.Equal(FetchFailureReason.Throttled, s.Info.LastFetchFailureReason);
        Assert.Equal(clock.GetUtcNow().AddSeconds(120).UtcDateTime, s.Info.ThrottledEndTime);
    }

    [Fact]
    public async Task A_minimum_fetch_interval_throttles_fetches_before_it_has_passed()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        using var server = LocalHttpServer.Answering(200, Doc);
        var s = Service(server.BaseUrl, clock);
        await s.SetConfigSettingsAsync(new RemoteConfigSettings { FetchTimeoutInMilliseconds = 5000, MinimumFetchIntervalInMilliseconds = 60_000 });
        await s.FetchAsync(TimeSpan.Zero);
        // At 59 s the 60 s interval has not passed and the fetch is refused. One more second
        // reaches exactly 60 s, which is enough. The server sees 2 requests, so the refused fetch
        // never reached it.
        clock.Advance(TimeSpan.FromSeconds(59));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => s.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, s.Info.LastFetchFailureReason);
        clock.Advance(TimeSpan.FromSeconds(1));
        await s.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public async Task Defaults_answer_for_keys_without_an_activated_value()
    {
        var s = Service(null);
        // Defaults may be of other types but are read back as text, so the integer 5 becomes "5".
        s.SetDefaults(new Dictionary<string, object> { ["a"] = "x", ["n"] = 5 });
        Assert.Equal("x", s.GetValue("a"));
        Assert.Equal("5", s.GetValue("n"));
        await Task.CompletedTask;
    }
}
