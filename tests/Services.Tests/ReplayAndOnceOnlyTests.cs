/*
 * Exercises the running services over HTTP for three promises: a request stamp must lie within a
 * window around the clock, a repeated request gets its stored reply, and certain reward sources
 * pay once in an account's lifetime. The abstract generic class holds the tests, and the sealed
 * classes at the end run them against SQLite and Postgres, plain and sharded. Tests move the
 * fixture's clock instead of waiting, and open fresh accounts so that totals start from nothing.
 * RequireDatabase comes before the first request in each test.
 */
using Blokari.Protocol;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Time stamps within the window, stored replies under the services' own secret, and once-only sources.</summary>
public abstract class ReplayAndOnceOnlyTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    private const int WindowMinutes = 720; // the default "Services:StampWindowMinutes"

    [SkippableFact]
    public async Task A_stamp_must_be_a_number_near_the_clock_and_an_old_credit_never_pays_again()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string body = Client.Codec.EncodeRequest(await Client.PaidRewardAsync(COIN_FROM.过关红包, token));
        long now = Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        long window = WindowMinutes * 60_000L;
        // The cases are no stamp, letters, an exponent, a negative number, one second beyond
        // either end of the window, and twenty digits, which overflow a 64-bit integer (largest
        // value about 9.2e18). They must get the ordinary refusal, not a failure.
        foreach (string stamp in new[] { "", "abc", "12e5", "-5", (now - window - 1000).ToString(), (now + window + 1000).ToString(), "99999999999999999999" })
        {
            // The client's own helpers take the stamp as a number, so the address is built with
            // stamp 0, cut at the question mark and given the raw text instead.
            var url = PelliqDefine.GetUrl(Client.Http.BaseAddress!.ToString(), OPERATION.PERFORM_COIN, 0).Split('?')[0] + (stamp.Length > 0 ? "?" + stamp : "");
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body) };
            request.Headers.TryAddWithoutValidation(ProtocolHeaders.Token, token);
            using HttpResponseMessage response = await Client.Http.SendAsync(request);
            Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, Client.Codec.DecodeReply(await response.Content.ReadAsStringAsync()).code);
        }

        // The body is the one refused seven times above. Its ad receipt pays only once, so the 200
        // here also shows that a refused stamp does not use the receipt up.
        long first = Client.NextStamp();
        string paid = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, first);
        Assert.Equal(200, Client.Codec.DecodeReply(paid).code);
        // Near the window's end the retry key still answers the first reply; past it the stamp is refused.
        Fixture.Clock.Advance(TimeSpan.FromMinutes(WindowMinutes - 1));
        // The clock is now 719 minutes past the payment, inside the 720 allowed. Two more minutes
        // make 721, and the same request is refused.
        Assert.Equal(paid, await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, first));
        Fixture.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, Client.Codec.DecodeReply(await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, first)).code);
        // The total still equals the one in the first reply, so neither the repeat nor the refused
        // request added coins.
        Assert.Equal(Client.Codec.DecodeReply(paid).ReadData<BaseResponseInfo>()!.total,
            (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
    }

    [SkippableFact]
    public async Task A_stored_start_reply_holds_no_token_the_shipped_key_opens_and_a_retry_still_gets_it()
    {
        RequireDatabase();
        string device = "sealed-" + Guid.NewGuid();
        string body = Client.Codec.EncodeRequest(RewardClient.NewUser(device, "US"));
        long stamp = Client.NextStamp();
        string first = await Client.PostRawAsync(OPERATION.START_USER_ACCOUNT, body, "", stamp);
        string token = Client.Codec.DecodeReply(first).ReadData<UserAccountSettings>()!.token!;
        Assert.Equal(first, await Client.PostRawAsync(OPERATION.START_USER_ACCOUNT, body, "", stamp));

        // The test does not know which shard took the request, so it reads them all; Assert.Single
        // then demands exactly one row across them, even though the request was sent twice.
        string[] stored = [.. Fixture.Shards.All.SelectMany(db => db.Read(s => s.List(
            "SELECT reply FROM idempotency WHERE op = @p0 AND stamp = @p1", r => r.GetString(0), "user/start", stamp.ToString())))];
        string kept = Assert.Single(stored);
        Assert.StartsWith("sealed:1:", kept);
        Assert.DoesNotContain(token, kept);
        Assert.NotEqual(first, kept);
        // The client's codec opens the reply on the wire but not the stored text, so a copy of the
        // table together with the client's key does not yield the account's token.
        Assert.ThrowsAny<Exception>(() => Client.Codec.DecodeReply(kept));
    }

    [SkippableTheory]
    [InlineData(COIN_FROM.新手红包, 8000)]
    [InlineData(COIN_FROM.新人福利1, 3000)]
    [InlineData(COIN_FROM.新人福利2, 5000)]
    public async Task A_newcomer_source_pays_once_per_account_not_once_a_day(COIN_FROM source, int amount)
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string other = (await Client.StartAsync()).token!;
        Assert.Equal(amount, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(source, token), token)).ReadData<BaseResponseInfo>()!.credit);
        // The receipt is new, so only the source's own limit can cut the payment, which drops to 1
        // coin. A day later it is still 1, where a daily limit would have paid the full amount
        // again.
        Assert.Equal(1, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(source, token), token)).ReadData<BaseResponseInfo>()!.credit);
        Fixture.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(source, token), token)).ReadData<BaseResponseInfo>()!.credit);
        // Another account's first one still pays, and a daily source is unaffected by the lifetime count.
        Assert.Equal(amount, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(source, other), other)).ReadData<BaseResponseInfo>()!.credit);
        Assert.InRange((await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.每日红包, token), token)).ReadData<BaseResponseInfo>()!.credit, 1000, 2500);
    }
}

/// <summary>
/// xUnit runs only concrete classes, so a storage kind is covered by adding a line like this.
/// IClassFixture gives the class one fixture, shared by its tests.
/// </summary>
public sealed class SqliteReplayAndOnceOnlyTests(SqliteServices fixture) : ReplayAndOnceOnlyTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteReplayAndOnceOnlyTests(ShardedSqliteServices fixture) : ReplayAndOnceOnlyTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresReplayAndOnceOnlyTests(PostgresServices fixture) : ReplayAndOnceOnlyTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
public sealed class ShardedPostgresReplayAndOnceOnlyTests(ShardedPostgresServices fixture) : ReplayAndOnceOnlyTests<ShardedPostgresServices>(fixture), IClassFixture<ShardedPostgresServices>;
