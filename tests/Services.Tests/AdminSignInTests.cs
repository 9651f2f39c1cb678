using System.Net;
using Blokari.Services.Admin;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Services of their own: wrong passwords here slow down 127.0.0.1, which the other suites' operators share.</summary>
public sealed class SignInServices : ServicesFixture
{
    // Refusals are answered at once here: the hold is a wall-clock timer, and the test clock is stepped by hand.
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Append(new("Admin:SignIn:RefusalDelaySeconds", "0"));

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class AdminSignInTests(SignInServices fixture) : IClassFixture<SignInServices>
{
    private const string Wrong = "not-the-password-4711";

    [Fact]
    public async Task Wrong_passwords_wait_longer_each_time_then_lock_the_address_out_and_are_logged_without_the_password()
    {
        using HttpClient wrong = fixture.AdminClient(Wrong);
        using HttpClient right = fixture.AdminClient();
        AdminAuth auth = fixture.Service<AdminAuth>();
        fixture.Clock.Advance(TimeSpan.FromHours(1)); // out of any earlier test's waits
        Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        fixture.Logs.Clear();
        long hashesBefore = auth.HashesComputed;

        var waits = new List<int>();
        for (int failure = 1; failure <= 10; failure++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.GetAsync("admin/reconcile")).StatusCode);
            // At once again, even with the right password: refused without a check, told how long to wait.
            HttpResponseMessage waiting = await right.GetAsync("admin/reconcile");
            Assert.Equal(HttpStatusCode.TooManyRequests, waiting.StatusCode);
            int wait = int.Parse(waiting.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture);
            waits.Add(wait);
            fixture.Clock.Advance(TimeSpan.FromSeconds(failure < 10 ? wait : 60));
        }
        Assert.Equal([1, 2, 4, 8, 16, 30, 30, 30, 30, 900], waits);
        // Locked out: a minute later the right password is still refused, after the window it passes again.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await right.GetAsync("admin/reconcile")).StatusCode);
        fixture.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        // The wrong password was hashed once, however often it came; the right one was known already.
        Assert.Equal(1, auth.HashesComputed - hashesBefore);

        string[] lines = [.. fixture.Logs.Texts(nameof(SignInThrottle))];
        Assert.Equal(10, lines.Length);
        Assert.All(lines, l => Assert.DoesNotContain(Wrong, l));
        Assert.All(lines, l => Assert.Contains("127.0.0.1", l));
        Assert.Contains("10 in a row, locked out for 15 min", lines[^1]);
        Assert.Contains("(1 attempts refused while waiting)", lines[1]);
        Assert.DoesNotContain(fixture.Logs.Lines, l => l.Text.Contains(Wrong, StringComparison.Ordinal)
            || l.Text.Contains(ServicesFixture.AdminPasswordText, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_storm_of_concurrent_wrong_passwords_from_one_address_costs_one_hash()
    {
        AdminAuth auth = fixture.Service<AdminAuth>();
        fixture.Clock.Advance(TimeSpan.FromHours(1));
        using (HttpClient right = fixture.AdminClient())
            Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        long hashes = auth.HashesComputed;
        HttpClient[] clients = [.. Enumerable.Range(0, 48).Select(i => fixture.AdminClient(Wrong + "-storm-" + i))];
        HttpStatusCode[] codes = await Task.WhenAll(clients.Select(async c => (await c.GetAsync("admin/reconcile")).StatusCode));
        foreach (HttpClient c in clients)
            c.Dispose();
        Assert.Equal(1, codes.Count(c => c == HttpStatusCode.Unauthorized));
        Assert.Equal(47, codes.Count(c => c == HttpStatusCode.TooManyRequests));
        Assert.Equal(1, auth.HashesComputed - hashes);
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        using (HttpClient right = fixture.AdminClient())
            Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
    }

    [Fact]
    public async Task The_right_password_is_hashed_once_and_a_success_starts_the_address_afresh()
    {
        using HttpClient right = fixture.AdminClient();
        using HttpClient wrong = fixture.AdminClient(Wrong + "-other");
        AdminAuth auth = fixture.Service<AdminAuth>();
        fixture.Clock.Advance(TimeSpan.FromHours(1)); // out of any earlier test's lock-out
        Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        long hashes = auth.HashesComputed;
        for (int i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        Assert.Equal(hashes, auth.HashesComputed);

        Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.GetAsync("admin/reconcile")).StatusCode);
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
        // Afresh: the next wrong password waits the first delay again, not the second.
        Assert.Equal(HttpStatusCode.Unauthorized, (await wrong.GetAsync("admin/reconcile")).StatusCode);
        HttpResponseMessage waiting = await right.GetAsync("admin/reconcile");
        Assert.Equal("1", waiting.Headers.GetValues("Retry-After").Single());
        fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await right.GetAsync("admin/reconcile")).StatusCode);
    }
}
