/*
 * Checks through the client protocol, and in places directly in the shard databases, that accounts
 * spread over several databases behave as if they lived in one. The abstract class holds the
 * scenarios, and the SQLite and PostgreSQL classes run them on their own fixture and add a test
 * that a changed shard layout is refused at start. New accounts land in a shard the tests do not
 * choose, so each scenario draws accounts until it has the spread it needs, or asserts that it
 * has. The scenarios of one class share a fixture, so they create their own accounts and tolerate
 * data left by others.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Reward;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>
/// Accounts over several databases (SQLite files or PostgreSQL servers): accounts, their payouts and invites find
/// their shard, and an ad signature pays one account once, whichever shards the accounts live in.
/// </summary>
public abstract class ShardingTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture, IShardedServices
{
    [SkippableFact]
    public async Task Accounts_of_every_shard_keep_ids_codes_and_payouts_that_lead_back_to_it()
    {
        RequireDatabase();
        // Keeps the first account met in each shard; TryAdd ignores later ones. The loop ends once
        // every shard has one, and the bound of 200 turns a shard that never receives accounts
        // into a failed assert instead of an endless loop.
        var byShard = new Dictionary<int, UserAccountSettings>();
        for (int i = 0; i < 200 && byShard.Count < Fixture.Count; i++)
        {
            UserAccountSettings account = await Client.StartAsync();
            byShard.TryAdd(Fixture.ShardOf(account.token!), account);
        }
        Assert.Equal(Fixture.Count, byShard.Count);

        var payouts = new Dictionary<int, long>();
        foreach ((int shard, UserAccountSettings account) in byShard)
        {
            Assert.Equal(shard, Fixture.Shards.OfId(account.id));
            Assert.Equal(shard, Fixture.Shards.OfText(account.gId!));
            // Reads the row from that shard's own database, so the id is shown to name the place
            // where the account is really stored, not just a number that decodes consistently.
            Assert.Equal(1, Fixture.Shards[shard].Read(s => s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE id = @p0", (long)account.id)));
            // The grant equals the payout requested next, so the new account can afford exactly
            // this one and its history holds a single entry.
            await Fixture.GrantCoinsAsync(account.token!, 100_000);
            Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), account.token)).code);
            CoinPayHistoryInfo entry = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), account.token))
                .ReadData<CoinPayHistoryInfo[]>()!);
            // The description is one leading character followed by the payout id in digits.
            // Cutting that character leaves a number to parse; any other form would throw here.
            payouts[shard] = long.Parse(entry.desc![1..], System.Globalization.CultureInfo.InvariantCulture);
            // Payout ids go through the same OfId as account ids, so a payout's shard can be found
            // without knowing its account.
            Assert.Equal(shard, Fixture.Shards.OfId(payouts[shard]));
        }
        Assert.Equal(byShard.Count, byShard.Values.Select(a => a.id).Distinct().Count());

        // The operator sees the payouts of every shard and settles each through its id.
        using HttpClient admin = Fixture.AdminClient();
        JsonElement waiting = await admin.GetFromJsonAsync<JsonElement>("admin/withdrawals?status=review&limit=1000");
        HashSet<long> listed = waiting.EnumerateArray().Select(w => w.GetProperty("id").GetInt64()).ToHashSet();
        // The first argument is the superset. The list may hold payouts of other tests on this
        // fixture, so only the presence of these is required.
        Assert.Subset(listed, payouts.Values.ToHashSet());
        // The request names nothing but the payout id, so the services must derive the shard from
        // it. The history read afterwards through each account shows that the right row was
        // settled.
        foreach (long id in payouts.Values)
        {
            using HttpResponseMessage settled = await admin.PostAsJsonAsync($"admin/withdrawals/{id}/settle", new { status = "paid" });
            Assert.True(settled.IsSuccessStatusCode, $"payout {id}: {settled.StatusCode}");
        }
        foreach (UserAccountSettings account in byShard.Values)
        {
            CoinPayHistoryInfo entry = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), account.token))
                .ReadData<CoinPayHistoryInfo[]>()!);
            Assert.Equal(BaseConfig.STATUS_RED_REACH_FINISH, entry.status);
        }
    }

    [SkippableFact]
    public async Task A_signature_pays_one_account_once_whatever_the_shards()
    {
        RequireDatabase();
        (UserAccountSettings a, UserAccountSettings b) = await TwoAccountsInDifferentShardsAsync();
        // The receipt is made out to account a, while b lives in another shard and tries the same
        // signature further down.
        string sign = await Client.ReceiptAsync(a.token!);
        // Body and stamp are fixed once, so that the second post repeats the first in every part.
        // Encoding again or taking a new stamp would make it a new request, which is refused
        // instead of replayed.
        string body = Client.Codec.EncodeRequest(RewardClient.Reward(COIN_FROM.过关红包, sign));
        long stamp = Client.NextStamp();

        ReplyEnvelope first = Client.Codec.DecodeReply(await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, a.token, stamp));
        Assert.Equal(200, first.code);
        // The same request again (a lost reply) is answered as the first time; a new request with the signature is refused.
        string again = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, a.token, stamp);
        // Comparing the raw JSON shows that the stored answer came back, credit included. The
        // balance check below shows that the repeat added nothing.
        Assert.Equal(first.data.GetRawText(), Client.Codec.DecodeReply(again).data.GetRawText());
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), a.token)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), b.token)).code);

        // Account a earned nothing else, so its whole balance must equal this one credit; a second
        // payment would show as a larger total.
        int paid = first.ReadData<BaseResponseInfo>()!.credit;
        Assert.Equal(paid, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), a.token)).ReadData<ResSyncData>()!.total);
        Assert.Equal(0, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), b.token)).ReadData<ResSyncData>()!.total);
    }

    [SkippableFact]
    public async Task Accounts_racing_for_the_same_signatures_are_paid_once_per_signature()
    {
        RequireDatabase();
        var accounts = new List<string>();
        for (int i = 0; i < 8; i++)
            accounts.Add((await Client.StartAsync()).token!);
        // With all eight accounts in one shard the race would never cross databases and the test
        // would prove little, so it fails here instead.
        Assert.True(accounts.Select(Fixture.ShardOf).Distinct().Count() > 1);
        // Each receipt is made out to one of them; every account tries every receipt.
        string[] signs = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Client.ReceiptAsync(accounts[i % accounts.Count])));
        // The ledger's ad_sign column is searched by claim key, not by the signature the client
        // sends.
        string[] claimKeys = signs.Select(Blokari.Services.AdNetwork.AdReceipt.ClaimKey).ToArray();

        // Every receipt is paired with every account: 40 × 8 = 320 requests sent at once. The
        // array fixes their order and Task.WhenAll keeps it, so replies[i] answers attempts[i].
        var attempts = (from sign in signs from token in accounts select (sign, token)).ToArray();
        ReplyEnvelope[] replies = await Task.WhenAll(attempts.Select(a => Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, a.sign), a.token)));

        // A loser of the race must get the ordinary refusal; any other code, such as one for a
        // database conflict, fails the test.
        Assert.All(replies, r => Assert.Contains(r.code, new[] { 200, (int)ERROR_CODE.ERROR_INVALID_ID }));
        foreach (string sign in signs)
            Assert.Single(attempts.Where((a, i) => a.sign == sign && replies[i].code == 200));
        // An entry may lie in any shard, so the counts of all databases are added up. The total
        // must be 40, one per signature; a double payment would raise it even if the replies
        // looked right.
        long entries = Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong(
            $"SELECT COUNT(*) FROM ledger WHERE ad_sign IN ({SqlSession.List(0, claimKeys.Length)})", claimKeys.Cast<object?>().ToArray())));
        Assert.Equal(signs.Length, entries);
    }

    [SkippableFact]
    public async Task A_claim_whose_credit_never_committed_still_pays_its_own_account_only()
    {
        RequireDatabase();
        (UserAccountSettings a, UserAccountSettings b) = await TwoAccountsInDifferentShardsAsync();
        string sign = await Client.ReceiptAsync(a.token!);
        // The key alone picks the database that holds the claim, whatever shard the account is in.
        // Claim and credit can therefore commit in different databases, which is how one can exist
        // without the other.
        string key = Blokari.Services.AdNetwork.AdReceipt.ClaimKey(sign);
        // As if the services stopped between the claim's commit and the credit's: the game retries with a new request.
        bool claimed = await Fixture.Service<WriteQueue>().SubmitBatched(Fixture.Shards.SignStoreOf(key), key,
            Fixture.Service<OperationTable>().SignClaims, new SignClaims.Claim(key, a.id, 0));
        Assert.True(claimed);

        // Account b has to try before a is paid. Afterwards its refusal would only show that the
        // signature is spent, not that an unpaid claim is reserved for a.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), b.token)).code);
        // The retry completes the pending claim and pays; the identical attempt after it is
        // refused, so the recovery path also pays only once.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), a.token)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), a.token)).code);
    }

    [SkippableFact]
    public async Task A_replaced_token_pays_nothing_and_leaves_the_signature_to_its_account()
    {
        RequireDatabase();
        string device = Guid.NewGuid().ToString();
        string old = (await Client.StartAsync(device)).token!;
        // Shows that the old token worked until the second start on the same device, so the later
        // refusal comes from its replacement.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关红包, old), old)).code);
        string fresh = (await Client.StartAsync(device)).token!;

        string sign = await Client.ReceiptAsync(fresh);
        // The expected code says that the account is not found, not that the signature is invalid.
        // The payment on the next line succeeds only if this attempt left the signature unspent.
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), old)).code);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), fresh)).code);
    }

    [SkippableFact]
    public async Task Invites_and_lost_tokens_cross_shards()
    {
        RequireDatabase();
        (UserAccountSettings inviter, UserAccountSettings invitee) = await TwoAccountsInDifferentShardsAsync();
        // The invitee's request carries only the inviter's gId, so the services must find the
        // inviter's shard from that text.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance(inviter.gId), invitee.token)).code);
        InviteFriendInfo friend = Assert.Single((await Client.PostAsync(OPERATION.INVITE_LIST, BasePostInfo.NewInstance(), inviter.token)).ReadData<InviteFriendInfo[]>()!);
        Assert.Equal(invitee.gId, friend.id);

        // A device that sends its replaced token still finds its own account in its own shard.
        string device = Guid.NewGuid().ToString();
        UserAccountSettings opened = await Client.StartAsync(device);
        UserAccountSettings restarted = await Client.StartAsync(device);
        // The token of the first start was replaced by the second, yet it is sent here with the
        // same device. Finding the device's account must win over opening a new one: newUser is
        // false and all three ids are equal.
        UserAccountSettings withDeadToken = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser(device, "US"), opened.token))
            .ReadData<UserAccountSettings>()!;
        Assert.False(withDeadToken.newUser);
        Assert.Equal((opened.id, opened.id), (restarted.id, withDeadToken.id));
    }

    /// <summary>
    /// Holds the first account and draws others until one lies elsewhere. It needs at least two
    /// shards; with one it always ends in the exception.
    /// </summary>
    private async Task<(UserAccountSettings, UserAccountSettings)> TwoAccountsInDifferentShardsAsync()
    {
        UserAccountSettings first = await Client.StartAsync();
        for (int i = 0; i < 100; i++)
        {
            UserAccountSettings other = await Client.StartAsync();
            if (Fixture.ShardOf(other.token!) != Fixture.ShardOf(first.token!))
                return (first, other);
        }
        throw new InvalidOperationException("A hundred new accounts all landed in one shard.");
    }
}

public sealed class SqliteShardingTests(ShardedSqliteServices fixture) : ShardingTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>
{
    /// <summary>
    /// The cases cover both directions: fewer shards than the files were made for (4 to 2) and more
    /// (1 to 4).
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(1, 4)]
    public async Task Files_made_for_one_shard_count_refuse_another(int madeWith, int startedWith)
    {
        string directory = Directory.CreateTempSubdirectory("blokari-shards-test-").FullName;
        try
        {
            await using (EmbeddedServices made = await StartAsync(directory, madeWith))
            {
                using var client = new RewardClient(made.BaseUrl);
                await client.StartAsync();
            }
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(directory, startedWith));
            Assert.Contains("\"Storage:SqliteShards\"", refused.Message);
            Assert.Contains($"set it back to {madeWith}", refused.Message);
            // A refused start must leave the files usable, so the original count has to open them
            // again. Being declared inside the try, these services are disposed before the finally
            // block deletes the directory.
            await using EmbeddedServices again = await StartAsync(directory, madeWith);
        }
        finally
        {
            SqliteDirectory.Delete(directory);
        }
    }

    private static Task<EmbeddedServices> StartAsync(string directory, int shards) => EmbeddedServices.StartAsync(ServiceConfiguration.WithDefaults(
    [
        new("Storage:Provider", "Sqlite"),
        new("Storage:DataDirectory", directory),
        new("Storage:SqliteShards", shards.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("Logging:LogLevel:Default", "Warning"),
    ]), directory);
}

public sealed class PostgresShardingTests(ShardedPostgresServices fixture) : ShardingTests<ShardedPostgresServices>(fixture), IClassFixture<ShardedPostgresServices>
{
    [SkippableFact]
    public async Task Servers_listed_in_another_order_or_number_are_refused()
    {
        RequireDatabase();
        string[] servers = [.. Fixture.ShardConnections];
        // Swaps the first two servers and keeps the rest, so the number is right and only the
        // order is wrong.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartOnAsync([servers[1], servers[0], .. servers[2..]]));
        Assert.Contains("\"Storage:Postgres:Shards\"", refused.Message);
        // The first two servers in their right order, so only the number is wrong. The message
        // shows that the database itself records its place and the total, here 0 of 3.
        refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartOnAsync(servers[..2]));
        Assert.Contains("is shard 0 of 3", refused.Message);
        await using EmbeddedServices again = await StartOnAsync(servers);
    }

    private Task<EmbeddedServices> StartOnAsync(string[] servers) => EmbeddedServices.StartAsync(ServiceConfiguration.WithDefaults(
    [
        new("Storage:Provider", "Postgres"),
        .. servers.Select((c, k) => new KeyValuePair<string, string?>($"Storage:Postgres:Shards:{k}", c)),
        .. Fixture.SharedInstanceSettings(),
        new("Logging:LogLevel:Default", "Warning"),
    ]), Path.GetTempPath());
}
