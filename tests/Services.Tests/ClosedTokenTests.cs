/*
 * Follows a token that stops being valid through the reward exchange and the event ingest. One
 * test closes the account with USER_RESET and also asks a second running instance; the other has
 * the same device start again, which gives its account a new token. Both first show that the token
 * works, then end it, and step the fixture's clock past AccountIds.Recheck where a delay is
 * allowed. The sealed classes run these tests on each storage fixture.
 */
using System.Net;
using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>A closed or replaced token gets one answer from every door (reward exchange, ingest) and every instance, within seconds.</summary>
public abstract class ClosedTokenTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task A_reset_token_is_refused_by_the_ingest_at_once_here_and_within_seconds_on_another_instance()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        await using var twin = await Fixture.StartTwinAsync();
        using var twinHttp = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        // Both instances accept the token before the reset, so the later refusals cannot come from
        // a token they never knew.
        Assert.Equal(HttpStatusCode.OK, await SendEvent(Client.Http, token));
        Assert.Equal(HttpStatusCode.OK, await SendEvent(twinHttp, token));

        Assert.Equal(200, (await Client.PostAsync(OPERATION.USER_RESET, BasePostInfo.NewInstance(), token)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).code);
        // No clock step comes before this: the instance that handled the reset has to refuse at
        // once.
        Assert.Equal(HttpStatusCode.Unauthorized, await SendEvent(Client.Http, token));
        // One second beyond the recheck interval; the twin did not handle the reset and is only
        // held to this later moment.
        Fixture.Clock.Advance(AccountIds.Recheck + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, await SendEvent(twinHttp, token));
    }

    [SkippableFact]
    public async Task A_replaced_token_is_refused_by_the_ingest_and_the_exchange_within_seconds()
    {
        RequireDatabase();
        // The Guid keeps the device new to the database, so the first start opens an account and
        // only the second replaces a token.
        string device = "replaced-" + Guid.NewGuid();
        string old = (await Client.StartAsync(device)).token!;
        Assert.Equal(HttpStatusCode.OK, await SendEvent(Client.Http, old));
        Assert.Equal(200, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), old)).code);
        // The same device starts again without its token: its account gets a new one.
        string fresh = (await Client.StartAsync(device)).token!;
        Assert.NotEqual(old, fresh);

        Fixture.Clock.Advance(AccountIds.Recheck + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, await SendEvent(Client.Http, old));
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), old)).code);
        Assert.Equal(HttpStatusCode.OK, await SendEvent(Client.Http, fresh));
    }

    /// <summary>
    /// Builds a new message for each call, since HttpClient refuses to send the same
    /// HttpRequestMessage twice.
    /// </summary>
    private static async Task<HttpStatusCode> SendEvent(HttpClient http, string token)
    {
        using HttpRequestMessage post = IngestTests<TFixture>.Batch([IngestTests<TFixture>.Event("closed-token")], token);
        using HttpResponseMessage answer = await http.SendAsync(post);
        return answer.StatusCode;
    }
}

public sealed class SqliteClosedTokenTests(SqliteServices fixture) : ClosedTokenTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteClosedTokenTests(ShardedSqliteServices fixture) : ClosedTokenTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresClosedTokenTests(PostgresServices fixture) : ClosedTokenTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
