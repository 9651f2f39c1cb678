/*
 * Follows ad receipts from the ad network's HTTP endpoints to the coin reward, and checks which of
 * them pay. CreditCode posts a receipt as the sign of a reward request and returns the answer's
 * code, 200 for a payment; Balance reads the total to confirm what was or was not paid. Twin and
 * the Base64Url helpers rebuild receipts with altered parts. The sealed classes at the end run the
 * same tests on SQLite and PostgreSQL, each with its plain and its sharded fixture.
 */
using System.Net;
using System.Net.Http.Json;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Blokari.Protocol;
using Blokari.Services.AdNetwork;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The ad network's receipts as the reward services take them: only a real, fresh receipt of the asking account pays, once.</summary>
public abstract class AdReceiptTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    private async Task<int> CreditCode(string sign, string token, COIN_FROM from = COIN_FROM.过关红包)
        => (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(from, sign), token)).code;

    private async Task<int> Balance(string token)
        => (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total;

    [SkippableFact]
    public async Task A_missing_made_up_or_foreign_signed_receipt_pays_nothing()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // A missing receipt has a code of its own; one that is present but not accepted gives
        // ERROR_INVALID_ID.
        Assert.Equal((int)ERROR_CODE.ERROR_RED_UNREACH, await CreditCode("", token));
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode("any-string-at-all", token));

        // Claims that say what the attacker wants, signed with a key of their own.
        using var own = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        long now = Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The claims name the asking account and are valid for 60 seconds from the services'
        // clock, so neither a wrong account nor age accounts for the refusal.
        string selfSigned = new AdReceipt("f00d", Blokari.Services.Storage.AccountStore.HashToken(token), "test-ad", "Reward", true, now, now + 60_000).Sign(own);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(selfSigned, token));

        // A real receipt with one claim changed: the signature no longer holds.
        string real = await Client.ReceiptAsync(token);
        // A receipt is three parts joined by dots, with the claims as base64url JSON in the middle
        // and the signature last. If the replaced text were not found, the receipt would stay
        // intact and be paid, and the assertion below would fail.
        string[] parts = real.Split('.');
        string claims = Encoding.UTF8.GetString(FromBase64Url(parts[1])).Replace("\"rwd\":true", "\"rwd\":false");
        string tampered = parts[0] + "." + Base64Url(Encoding.UTF8.GetBytes(claims)) + "." + parts[2];
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(tampered, token));

        Assert.Equal(0, await Balance(token));
        // The untouched receipt still pays, so the refused copy with the same impression did not
        // use it up.
        Assert.Equal(200, await CreditCode(real, token));
    }

    [SkippableFact]
    public async Task A_receipt_pays_its_own_account_once_even_re_encoded()
    {
        RequireDatabase();
        string a = (await Client.StartAsync()).token!;
        string b = (await Client.StartAsync()).token!;
        string receipt = await Client.ReceiptAsync(a);
        // The other account tries first, while the receipt is still unspent, so the refusal is due
        // to the account and not to earlier use.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(receipt, b));
        Assert.Equal(200, await CreditCode(receipt, a));
        // Asking for another kind of reward does not make a spent receipt good again.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(receipt, a, COIN_FROM.翻倍红包));
        // The same signature's twin (s replaced by n − s) verifies too; it names the same impression and pays nothing.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(Twin(receipt), a));
        Assert.Equal(0, await Balance(b));
    }

    [SkippableFact]
    public async Task A_receipt_past_its_lifetime_pays_nothing()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string fresh = await Client.ReceiptAsync(token);
        // Both receipts are issued at the same clock time. The first pays at once, which shows
        // that such a receipt is good, and the second is kept until it is too old.
        string old = await Client.ReceiptAsync(token);
        Assert.Equal(200, await CreditCode(fresh, token));
        // One second more than an hour. The new receipt at the end pays, so the account itself can
        // still earn after the jump.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(3601));
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, await CreditCode(old, token));
        Assert.Equal(200, await CreditCode(await Client.ReceiptAsync(token), token));
    }

    [SkippableFact]
    public async Task The_network_completes_an_impression_once_for_one_account()
    {
        RequireDatabase();
        using var booked = await Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "p" });
        string id = (await booked.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("impression").GetString()!;
        string a = new('a', 64), b = new('b', 64);
        using var first = await Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{id}/complete", new { account = a, rewarded = true });
        using var again = await Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{id}/complete", new { account = a, rewarded = true });
        // Repeating the completion for the same account returns the same body, so a client may
        // retry. Another account gets a conflict, even though the impression exists.
        Assert.Equal(await first.Content.ReadAsStringAsync(), await again.Content.ReadAsStringAsync());
        using var other = await Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{id}/complete", new { account = b, rewarded = true });
        Assert.Equal(HttpStatusCode.Conflict, other.StatusCode);
        using var unknown = await Client.Http.PostAsJsonAsync("adnet/v1/impressions/nope/complete", new { account = a, rewarded = true });
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // Here format is a number and placement is missing, which is answered as a bad request.
        using var bad = await Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = 5 });
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    /// <summary>
    /// The leading 0 keeps the number positive: BigInteger.Parse reads hex digits as two's
    /// complement, so a first digit of F would make it negative.
    /// </summary>
    private static readonly BigInteger P256Order = BigInteger.Parse("0FFFFFFFF00000000FFFFFFFFFFFFFFFFBCE6FAADA7179E84F3B9CAC2FC632551", System.Globalization.NumberStyles.HexNumber);

    /// <summary>
    /// The signature is 64 bytes, r in the first 32 and s in the last 32, both big-endian. ECDSA
    /// accepts n − s in place of s, so the result is a different text that still verifies over the
    /// same claims.
    /// </summary>
    private static string Twin(string receipt)
    {
        int dot = receipt.LastIndexOf('.');
        byte[] signature = FromBase64Url(receipt[(dot + 1)..]);
        var s = new BigInteger(signature.AsSpan(32), isUnsigned: true, isBigEndian: true);
        byte[] twin = (P256Order - s).ToByteArray(isUnsigned: true, isBigEndian: true);
        var flipped = new byte[64];
        signature.AsSpan(0, 32).CopyTo(flipped);
        // ToByteArray drops leading zero bytes, so the number is aligned to the right: 31 bytes
        // start at offset 33 and leave byte 32 zero.
        twin.CopyTo(flipped, 64 - twin.Length);
        return receipt[..(dot + 1)] + Base64Url(flipped);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        // Convert needs a length that is a multiple of four. A 64-byte signature is 86 characters,
        // and 86 % 4 = 2 adds two "="; a length that already fits adds none.
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}

public sealed class SqliteAdReceiptTests(SqliteServices fixture) : AdReceiptTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqliteAdReceiptTests(ShardedSqliteServices fixture) : AdReceiptTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresAdReceiptTests(PostgresServices fixture) : AdReceiptTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
public sealed class ShardedPostgresAdReceiptTests(ShardedPostgresServices fixture) : AdReceiptTests<ShardedPostgresServices>(fixture), IClassFixture<ShardedPostgresServices>;
