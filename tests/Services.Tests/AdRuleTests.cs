/*
 * Checks how PERFORM_COIN treats ad receipts on three storage setups. The tests start accounts
 * through the shared client, get a signed receipt, present it and compare reply codes; one of them
 * also reads the ad_signs rows straight from the shards. They sit in a generic base class, and the
 * sealed classes at the end only choose the fixture, so xUnit runs the inherited tests once for
 * each.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.AdNetwork;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>One rule for every paying path: a receipt is looked at only by a source paid for a watched ad, and whatever the network signs pays.</summary>
public abstract class AdRuleTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    private const int UnknownSource = 99_999;

    [SkippableTheory]
    [InlineData(false, (int)COIN_FROM.任务红包, 200)]
    [InlineData(true, (int)COIN_FROM.任务红包, 200)]
    [InlineData(false, UnknownSource, (int)ERROR_CODE.ERROR_RED_UNREACH)]
    [InlineData(true, UnknownSource, (int)ERROR_CODE.ERROR_RED_UNREACH)]
    public async Task A_receipt_sent_with_a_source_that_needs_no_ad_is_ignored_and_still_pays_its_owner(bool byAnother, int source, int expected)
    {
        RequireDatabase();
        string owner = (await Client.StartAsync()).token!;
        string sender = byAnother ? (await Client.StartAsync()).token! : owner;
        string receipt = await Client.ReceiptAsync(owner);
        PostRewardInfo elsewhere = RewardClient.Reward(COIN_FROM.无, receipt);
        // Reward takes a COIN_FROM, so the raw number under test is put in afterwards; the receipt
        // stays attached to the request.
        elsewhere.from = source;
        Assert.Equal(expected, (await Client.PostAsync(OPERATION.PERFORM_COIN, elsewhere, sender)).code);

        // The owner now presents the same receipt for 过关红包. Code 200 shows that the earlier
        // request did not use it up; the repeat after it gets ERROR_INVALID_ID because this
        // payment did.
        ReplyEnvelope paid = await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), owner);
        Assert.Equal(200, paid.code);
        Assert.InRange(paid.ReadData<BaseResponseInfo>()!.credit, 400, 1200);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), owner)).code);
        // No claim of it was recorded for anyone else.
        string claim = AdReceipt.ClaimKey(receipt);
        long ownerId = Fixture.Shards[Fixture.Shards.OfToken(AccountStore.HashToken(owner))]
            .Read(s => AccountStore.FindByToken(s, AccountStore.HashToken(owner), forUpdate: false)!.Id);
        // The search covers all shards, not just the owner's, since in the byAnother cases the
        // sender is a second account that may live in a different one.
        Assert.All(Fixture.Shards.Stores.SelectMany(db => db.Read(s => s.List("SELECT account_id FROM ad_signs WHERE sign = @p0", r => r.GetInt64(0), claim))),
            id => Assert.Equal(ownerId, id));
    }

    [SkippableFact]
    public async Task The_longest_receipt_the_network_signs_is_paid()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // Each of these characters escapes to six in the receipt's claims.
        string longest = new('"', AdReceipt.MaxTextLength);
        using var booked = await Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = longest, placement = longest });
        booked.EnsureSuccessStatusCode();
        string impression = (await booked.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("impression").GetString()!;
        using var completed = await Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{impression}/complete", new { account = AccountStore.HashToken(token), rewarded = true });
        string receipt = (await completed.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("receipt").GetString()!;
        // The lower bound shows that escaping really made the receipt long, the upper one that it
        // still fits the accepted length.
        Assert.InRange(receipt.Length, 2000, AdReceipt.MaxLength);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), token)).code);
        // MaxLength extra characters exceed the limit whatever the receipt's own length, so the
        // body is refused as invalid before the receipt can count as already paid.
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID,
            (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt + new string('A', AdReceipt.MaxLength)), token)).code);
    }
}

public sealed class SqliteAdRuleTests(SqliteServices fixture) : AdRuleTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteAdRuleTests(ShardedSqliteServices fixture) : AdRuleTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresAdRuleTests(PostgresServices fixture) : AdRuleTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
