/*
 * Exercises account recovery over HTTP: a player binds an account and gets a code, and another
 * installation presents that code to receive a new token for the same account. BindAsync,
 * StatusAsync and RecoverAsync wrap the three endpoints, while game requests go through the
 * fixture's client. Wrong codes are counted per address in the recovery_throttle table, and waits
 * run on the fixture's clock, so a test must advance it between attempts unless it wants a
 * refusal. The sealed classes at the end run the suite on their storage fixtures.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Console;
using Blokari.Services.Recovery;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>
/// The account moves with its recovery code: binding, the move to another installation with everything of the
/// account, the old installation told at its next start, guesses slowed and locked out, no takeover by a device
/// id, and the operator's unbinding.
/// </summary>
public abstract class RecoveryTests<TFixture> : StorageSuite<TFixture> where TFixture : ServicesFixture
{
    /// <summary>
    /// xUnit calls the constructor before each test. The tests reach the services from one local
    /// address, so failures left by one test would make the next one wait. Without a database there
    /// is nothing to clear, and RequireDatabase deals with that case inside the test.
    /// </summary>
    protected RecoveryTests(TFixture fixture) : base(fixture)
    {
        // Each test starts with an address that has guessed nothing.
        if (Fixture.Available)
            Fixture.Shards[0].Write(s => s.Execute("DELETE FROM recovery_throttle"));
    }

    [SkippableFact]
    public async Task A_bound_account_moves_with_its_balance_payouts_and_history_and_the_old_installation_starts_afresh()
    {
        RequireDatabase();
        UserAccountSettings first = await Client.StartAsync("install-one-" + Guid.NewGuid());
        string oldToken = first.token!;
        await Fixture.GrantCoinsAsync(oldToken, 300_000);
        // The payout takes 100,000 of the 300,000 coins. The 200,000 left is the balance that has
        // to arrive at the new installation.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), oldToken)).code);
        Assert.False((await StatusAsync(oldToken)).GetProperty("bound").GetBoolean());

        Assert.Equal(200, (await Client.PostAsync(OPERATION.UPLOAD_GAME_DATA, PostUploadGameData.NewInstance("{\"nextLevel\":7}"), oldToken)).code);
        string code = await BindAsync(oldToken);
        // Six groups of four characters joined by dashes, 29 in all, without the digits 0 and 1.
        Assert.Matches("^([A-Z2-9]{4}-){5}[A-Z2-9]{4}$", code);
        Assert.True((await StatusAsync(oldToken)).GetProperty("bound").GetBoolean());

        string secondDevice = "install-two-" + Guid.NewGuid();
        // The second installation already has a guest account, so the recovery must lead it away
        // from that one to the recovered account.
        UserAccountSettings guest = await Client.StartAsync(secondDevice);
        // Typed as a player might: lower case, spaces for dashes.
        (HttpStatusCode status, JsonElement moved) = await RecoverAsync(code.ToLowerInvariant().Replace('-', ' '), secondDevice);
        Assert.Equal(HttpStatusCode.OK, status);
        string token = moved.GetProperty("token").GetString()!;
        // The move issues a token of its own: neither the old installation's nor the guest's will
        // do.
        Assert.NotEqual(oldToken, token);
        Assert.NotEqual(guest.token, token);
        Assert.Equal("{\"nextLevel\":7}", moved.GetProperty("gameData").GetString());

        // Starts with the new token under the second device id. The first account must come back,
        // and not the guest account made for that device.
        UserAccountSettings there = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser(secondDevice, "US"), token)).ReadData<UserAccountSettings>()!;
        Assert.Equal(first.id, there.id);
        Assert.False(there.newUser);
        Assert.Equal(200_000, there.coin);
        // The payout made before the move is still there, once, and still in progress.
        CoinPayHistoryInfo payout = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, payout.status);
        Assert.True((await StatusAsync(token)).GetProperty("bound").GetBoolean());

        // One live installation: the old token opens nothing, and its start is told the account moved, once per start.
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), oldToken)).code);
        // A device id not used before, so this start can be tied to the moved account by its old
        // token alone.
        var oldDevice = RewardClient.NewUser("install-one-again", "US");
        ReplyEnvelope told = await Client.PostAsync(OPERATION.START_USER_ACCOUNT, oldDevice, oldToken);
        Assert.Equal(Reply.AccountMovedCode, told.code);
        // After being told, the installation starts again without a token and gets an empty
        // account with another id.
        UserAccountSettings fresh = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, oldDevice, "")).ReadData<UserAccountSettings>()!;
        Assert.True(fresh.newUser);
        Assert.Equal(0, fresh.coin);
        Assert.NotEqual(first.id, fresh.id);

        // Nothing twice: the balance moved, it was not copied.
        Assert.Equal(200_000, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        List<AuditEntry> audit = Fixture.Service<AuditLog>().Page(null, null, 200);
        Assert.Contains(audit, e => e.Action == "account moved" && e.Subject == AccountRecovery.AccountSubject(first.id) && e.Address == "127.0.0.1");
        Assert.Contains(audit, e => e.Action == "account bound" && e.Subject == AccountRecovery.AccountSubject(first.id));
        // The first nine characters are two groups and the dash between them. Even that much of
        // the code must not reach the log.
        Assert.DoesNotContain(Fixture.Logs.Lines, l => l.Text.Contains(code[..9], StringComparison.Ordinal));
    }

    /// <summary>
    /// The boolean tells whether a start with the same device id and no token gets the existing
    /// account back. Either a bound code or a requested payout is enough to prevent it.
    /// </summary>
    [SkippableTheory]
    [InlineData("bound", false)]
    [InlineData("withdrawn", false)]
    [InlineData("neither", true)]
    public async Task A_start_by_device_id_alone_hands_over_only_an_account_neither_bound_nor_withdrawn(string kind, bool handedOver)
    {
        RequireDatabase();
        string device = "victim-" + Guid.NewGuid();
        UserAccountSettings victim = await Client.StartAsync(device);
        await Fixture.GrantCoinsAsync(victim.token!, 300_000);
        if (kind == "bound")
            await BindAsync(victim.token!);
        if (kind == "withdrawn")
            Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), victim.token)).code);

        // The same device id again, now without the token the first start returned.
        UserAccountSettings taker = await Client.StartAsync(device);
        // When handed over, the ids match and the user is not new; otherwise a new, empty account
        // is made under another id.
        Assert.Equal(handedOver, taker.id == victim.id);
        Assert.Equal(!handedOver, taker.newUser);
        if (!handedOver)
        {
            Assert.Equal(0, taker.coin);
            // The owner keeps the account, and the device's next start without a token stays on the new one.
            Assert.Equal(200, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), victim.token)).code);
            // A second start must find the account just made, not make a third or fall back to the
            // first.
            Assert.Equal(taker.id, (await Client.StartAsync(device)).id);
        }
    }

    [SkippableFact]
    public async Task Guesses_get_one_answer_wait_longer_each_time_and_lock_the_address_out_even_for_the_right_code()
    {
        RequireDatabase();
        string code = await BindAsync((await Client.StartAsync()).token!);
        // Index 10 is the first character of the third group, after two groups and two dashes.
        // Swapping A for B, or anything else for A, always changes it. The first two groups stay
        // right here, while the next line spoils index 0 instead.
        string wrongSecret = code[..10] + (code[10] == 'A' ? 'B' : 'A') + code[11..];
        string unknownHandle = (code[0] == 'A' ? 'B' : 'A') + code[1..];

        (HttpStatusCode s1, JsonElement e1) = await RecoverAsync(wrongSecret, "guesser");
        // One failure costs a wait of a second. Without this step the second guess would be
        // refused as too early and its code not looked at.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        (HttpStatusCode s2, JsonElement e2) = await RecoverAsync(unknownHandle, "guesser");
        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (s1, s2));
        Assert.Equal(e1.GetRawText(), e2.GetRawText()); // no oracle: a wrong secret and an unknown code read alike
        // Two wrong in a row: the address waits 2 s, and an attempt before then is refused unchecked.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await RecoverAsync(code, "guesser")).Status);
        Fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        // Two failures so far and eight more here make ten. The early attempt above was refused
        // unchecked and does not count. Thirty seconds outlast the wait after each of these
        // failures, so the answer stays Forbidden and not TooManyRequests.
        for (int failures = 3; failures <= 10; failures++)
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await RecoverAsync("not a code", "guesser")).Status);
            Fixture.Clock.Advance(TimeSpan.FromSeconds(30));
        }
        // The tenth locked the address out for 15 minutes: the right code is refused too, until then.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await RecoverAsync(code, "guesser")).Status);
        // The loop's last step already used 30 seconds of the lockout, so 14.5 minutes remained at
        // the refusal above, and 15 more end it.
        Fixture.Clock.Advance(TimeSpan.FromMinutes(15));
        // The address is unchanged and only the installation name differs, so it is the elapsed
        // time that lets the code through.
        Assert.Equal(HttpStatusCode.OK, (await RecoverAsync(code, "owner")).Status);
        Assert.Contains(Fixture.Logs.Texts("RecoveryGuard"), t => t.Contains("10 in a row, locked out", StringComparison.Ordinal));
        // Neither the start of the right code nor the tail of the wrong one, from its changed
        // character on, may be logged.
        Assert.DoesNotContain(Fixture.Logs.Lines, l => l.Text.Contains(code[..9], StringComparison.Ordinal) || l.Text.Contains(wrongSecret[10..], StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task A_wrong_code_makes_the_address_wait_at_every_instance()
    {
        RequireDatabase();
        string code = await BindAsync((await Client.StartAsync()).token!);
        // A second instance beside the first. The wait has to be shared through storage: a count
        // kept in one instance's memory would let the other accept the next attempt.
        await using EmbeddedServices twin = await Fixture.StartTwinAsync();
        using var beside = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        Assert.Equal(HttpStatusCode.Forbidden, (await RecoverAsync("not a code", "guesser")).Status);
        // The code is right, but the failure at the first instance a moment ago makes the second
        // refuse it.
        using (HttpResponseMessage refused = await beside.PostAsJsonAsync("v1/account/recover", new { code, installation = "guesser" }))
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // One second covers the wait after a single failure, and the twin has to see the moved
        // clock as well.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(1));
        using (HttpResponseMessage moved = await beside.PostAsJsonAsync("v1/account/recover", new { code, installation = "owner" }))
            Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
    }

    [SkippableFact]
    public async Task A_replaced_code_and_an_unbound_account_open_nothing_and_the_unbinding_is_audited()
    {
        RequireDatabase();
        UserAccountSettings player = await Client.StartAsync();
        string first = await BindAsync(player.token!);
        // Binding again issues another code and ends the first, so an account has one working code
        // at a time.
        string second = await BindAsync(player.token!);
        Assert.Equal(HttpStatusCode.Forbidden, (await RecoverAsync(first, "x")).Status);
        // The failed try with the first code started a wait. Unless it passes, the attempt after
        // the unbinding would get TooManyRequests and prove nothing about the second code.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(1));

        using HttpClient admin = Fixture.AdminClient();
        // The player's client carries no operator credentials, so it is turned away and the
        // account stays bound for the next call.
        using (HttpResponseMessage anonymous = await Client.Http.PostAsync($"admin/accounts/{player.id}/unbind", null))
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        using (HttpResponseMessage unbound = await admin.PostAsync($"admin/accounts/{player.id}/unbind", null))
            Assert.Equal(HttpStatusCode.OK, unbound.StatusCode);
        // Nothing is bound any more, so repeating the call finds nothing to undo and says so.
        using (HttpResponseMessage twice = await admin.PostAsync($"admin/accounts/{player.id}/unbind", null))
            Assert.Equal(HttpStatusCode.NotFound, twice.StatusCode);
        Assert.False((await StatusAsync(player.token!)).GetProperty("bound").GetBoolean());
        // The code was valid until the unbinding, and is now answered like a wrong one.
        Assert.Equal(HttpStatusCode.Forbidden, (await RecoverAsync(second, "x")).Status);
        // The audit entry must name the account and show that the change came through the admin
        // API.
        Assert.Contains(Fixture.Service<AuditLog>().Page("account unbound", null, 10), e => e.Subject == AccountRecovery.AccountSubject(player.id) && e.Operator.StartsWith("admin API", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task Binding_and_status_need_a_live_token()
    {
        RequireDatabase();
        foreach (string path in new[] { "v1/account/bind", "v1/account/status" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path);
            // A well-formed header with a token that belongs to no account. Both endpoints must
            // answer Unauthorized.
            request.Headers.Add(ProtocolHeaders.Token, "no-such-token");
            using HttpResponseMessage response = await Client.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }
    }

    private Task<string> BindAsync(string token) => Client.BindAsync(token);

    private Task<JsonElement> StatusAsync(string token) => Client.AccountAsync("v1/account/status", token);

    private async Task<(HttpStatusCode Status, JsonElement Body)> RecoverAsync(string code, string installation)
    {
        using HttpResponseMessage response = await Client.Http.PostAsJsonAsync("v1/account/recover", new { code, installation });
        string text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element, on which GetProperty throws, so callers should
        // check the status first. Clone makes the element independent of the document it was
        // parsed from.
        return (response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}

/// <summary>
/// A test added to the base class runs for each of these fixtures, so it has to work with one
/// database as well as with several shards.
/// </summary>
public sealed class SqliteRecoveryTests(SqliteServices fixture) : RecoveryTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteRecoveryTests(ShardedSqliteServices fixture) : RecoveryTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresRecoveryTests(PostgresServices fixture) : RecoveryTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
