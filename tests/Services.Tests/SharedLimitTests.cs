/*
 * Starts two instances of the services on one database and sends requests to them in turn, so that
 * a limit counted per instance would give different answers from one that is shared. One test
 * covers the rates for new sessions and ad bookings, the other the delay after a failed operator
 * sign-in. Both instances and the reward clients run on one manual clock, so allowances refill and
 * delays end only when a test advances it. The small helpers at the end each send one request and
 * return its code or status.
 */
using System.Net;
using System.Net.Http.Json;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>
/// Two instances on one PostgreSQL deployment draw from the same limits that guard accounts and the operator's
/// doors: a caller gets the allowance once, not once per instance, and it refills on the services' clock as before.
/// </summary>
public sealed class SharedLimitTests(PostgresServices fixture) : IClassFixture<PostgresServices>
{
    [SkippableFact]
    public async Task New_sessions_and_ad_bookings_of_one_address_are_counted_across_instances()
    {
        Skip.IfNot(fixture.Available, fixture.UnavailableReason);
        var clock = new ManualClock();
        string database = fixture.CreateDatabase("blokari_shared_" + Guid.NewGuid().ToString("N")[..8]);
        var configuration = ServiceConfiguration.WithDefaults(
        [
            new("Storage:Provider", "Postgres"),
            new("Storage:PostgresConnection", database),
            .. fixture.SharedInstanceSettings(),
            new("RateLimit:NewSessionsPerMinute", "1"),
            new("RateLimit:NewSessionBurst", "3"),
            new("AdNetwork:ImpressionsPerSecond", "0.1"),
            new("AdNetwork:ImpressionBurst", "4"),
            new("Logging:LogLevel:Default", "Critical"),
        ]);
        await using EmbeddedServices first = await EmbeddedServices.StartAsync(configuration, Path.GetTempPath(), clock: clock);
        await using EmbeddedServices second = await EmbeddedServices.StartAsync(configuration, Path.GetTempPath(), clock: clock);
        using var a = new RewardClient(first.BaseUrl, clock);
        using var b = new RewardClient(second.BaseUrl, clock);

        // The elements are awaited one after another, in the order a, b, a, b. The burst is 3, so
        // the fourth is refused although each instance has seen only two; counted per instance,
        // all four would pass.
        int[] starts = [await StartCodeAsync(a), await StartCodeAsync(b), await StartCodeAsync(a), await StartCodeAsync(b)];
        Assert.Equal([200, 200, 200, Reply.RateLimitedCode], starts);
        // At 1 session per minute this refills exactly one. Instance b spends it, so a is refused
        // at the same moment.
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(200, await StartCodeAsync(b));
        Assert.Equal(Reply.RateLimitedCode, await StartCodeAsync(a));

        // The burst is 4 and the clock stands still, so the fifth booking is refused. Each
        // instance alone would have seen three and two, both within the allowance. The minute
        // advanced above is worth 6 bookings at 0.1 per second, yet the allowance stays capped at
        // 4.
        HttpStatusCode[] bookings = [await BookAsync(a), await BookAsync(b), await BookAsync(a), await BookAsync(b), await BookAsync(a)];
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], bookings);
    }

    [SkippableFact]
    public async Task A_wrong_operator_password_holds_the_address_back_on_every_instance()
    {
        Skip.IfNot(fixture.Available, fixture.UnavailableReason);
        var clock = new ManualClock();
        var configuration = ServiceConfiguration.WithDefaults(
        [
            new("Storage:Provider", "Postgres"),
            new("Storage:PostgresConnection", fixture.CreateDatabase("blokari_signin_" + Guid.NewGuid().ToString("N")[..8])),
            .. fixture.SharedInstanceSettings(),
            new("Admin:PasswordHash", Blokari.Services.Admin.AdminPassword.Hash("right-password", 1000)),
            new("Admin:SignIn:FirstDelaySeconds", "30"),
            new("Admin:SignIn:RefusalDelaySeconds", "0"),
            new("Logging:LogLevel:Default", "Critical"),
        ]);
        await using EmbeddedServices first = await EmbeddedServices.StartAsync(configuration, Path.GetTempPath(), clock: clock);
        await using EmbeddedServices second = await EmbeddedServices.StartAsync(configuration, Path.GetTempPath(), clock: clock);

        // A single failure is enough to start the 30-second delay configured above.
        Assert.Equal(HttpStatusCode.Unauthorized, await AdminStatusAsync(first, "wrong-password"));
        // The other instance never saw the failure, yet holds the address back: even the right password waits.
        Assert.Equal(HttpStatusCode.TooManyRequests, await AdminStatusAsync(second, "right-password"));
        // One second past the delay. The right password then works on both instances, so the hold
        // has ended for the address everywhere, not just where it was asked first.
        clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(HttpStatusCode.OK, await AdminStatusAsync(second, "right-password"));
        Assert.Equal(HttpStatusCode.OK, await AdminStatusAsync(first, "right-password"));
    }

    /// <summary>
    /// Signs in with HTTP Basic credentials through a new client on each call, so no connection or
    /// header carries over from an earlier attempt.
    /// </summary>
    private static async Task<HttpStatusCode> AdminStatusAsync(EmbeddedServices services, string password)
    {
        using var http = new HttpClient { BaseAddress = new Uri(services.BaseUrl) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("operator:" + password)));
        using HttpResponseMessage reply = await http.GetAsync("admin/withdrawals?status=review");
        return reply.StatusCode;
    }

    /// <summary>
    /// A fresh device id and an empty token make each call a new session, the kind the limit
    /// counts. The result is the code inside the reply envelope, not the HTTP status.
    /// </summary>
    private static async Task<int> StartCodeAsync(RewardClient client)
        => (await client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser(Guid.NewGuid().ToString(), "US"), token: "")).code;

    /// <summary>
    /// Returns the HTTP status, because this endpoint signals a spent allowance with
    /// TooManyRequests, unlike the account start above.
    /// </summary>
    private static async Task<HttpStatusCode> BookAsync(RewardClient client)
    {
        using HttpResponseMessage booked = await client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "test-ad" });
        return booked.StatusCode;
    }
}
