using System.Data.Common;
using Blokari.Protocol;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>An account as the console shows it: everything but its token hash, of which only the game's player id (<see cref="Players.GameId"/>).</summary>
public sealed record Player(
    long Id, string Region, string Channel, string InviteCode, long CreatedMs, long Coins, long Cash, long Bank, long BankToday,
    int RedCount, int Day, long DayCoins, int GStage, int GRewardAd, int GLucky, bool Closed, string Device, string OpenedAddress, string? Nickname,
    string GameId);

/// <summary>
/// Ledger pages by Id: passing the last line's Id as the next call's before value continues with
/// older entries. AdSign is null where the column is NULL.
/// </summary>
public sealed record LedgerLine(long Id, string Kind, long Amount, long BankAmount, int Source, string? AdSign, string RequestKey, long CreatedMs);

public static class Players
{
    private const string Columns =
        "id, region, channel, invite_code, created_ms, coins, cash, bank, bank_today, red_count, day, day_coins, g_stage, g_reward_ad, g_lucky, " +
        "deleted, opened_device, opened_address, wx_name, device_key, token_hash";

    /// <summary>Hex digits of the game's player id.</summary>
    public const int GameIdLength = Blokari.Protocol.PlayerIds.Length;

    /// <summary>
    /// The id the game shows the player and the player quotes to support: the first six bytes of the SHA-256 of the
    /// account token, in upper-case hex, which are the first digits of the stored token hash. Empty for a closed
    /// account, whose token is gone.
    /// </summary>
    public static string GameId(string tokenHash) => Blokari.Protocol.PlayerIds.OfHash(tokenHash);

    /// <summary>Accounts whose id, game player id, invite code or device is <paramref name="text"/>, in every shard.</summary>
    public static List<Player> Search(Shards shards, string text)
    {
        text = text.Trim();
        if (text.Length is 0 or > 200)
            return [];
        long id = long.TryParse(text.TrimStart('#'), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : -1;
        // A game id is a prefix of the token hash: the hashes from it (inclusive) to it followed by "g" (past every
        // hex digit), a range of the hash's index. Anything else asks for an empty range.
        string from = IsGameId(text) ? text.ToLowerInvariant() : "";
        string to = from.Length > 0 ? from + "g" : "";
        return shards.All.SelectMany(db => db.Read(s => s.List(
                $"SELECT {Columns} FROM accounts WHERE id = @p0 OR invite_code = @p1 OR device_key = @p2 OR opened_device = @p2 " +
                "OR (token_hash >= @p3 AND token_hash < @p4) ORDER BY id LIMIT 50",
                Read, id, text.ToUpperInvariant(), text, from, to)))
            .OrderBy(p => p.Id).ToList();
    }

    private static bool IsGameId(string text) => text.Length == GameIdLength && text.All(char.IsAsciiHexDigit);

    /// <summary>
    /// Gives null when the shard that owns the id has no such row.
    /// </summary>
    public static Player? Find(Shards shards, long id)
        => shards[shards.OfId(id)].Read(s => s.List($"SELECT {Columns} FROM accounts WHERE id = @p0", Read, id)).FirstOrDefault();

    /// <summary>The account's entries, newest first, older than <paramref name="before"/>.</summary>
    public static List<LedgerLine> Ledger(Shards shards, long id, long before, int count)
        => shards[shards.OfId(id)].Read(s => s.List(
            "SELECT id, kind, amount, bank_amount, source, ad_sign, request_key, created_ms FROM ledger WHERE account_id = @p0 AND id < @p1 ORDER BY id DESC LIMIT @p2",
            r => new LedgerLine(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt32(4), r.IsDBNull(5) ? null : r.GetString(5), r.GetString(6), r.GetInt64(7)),
            id, before, count));

    /// <summary>The coin balance as the ledger sums it (the page shows it beside the account's column).</summary>
    public static long LedgerCoins(Shards shards, long id)
        => shards[shards.OfId(id)].Read(s => s.ScalarLong("SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE account_id = @p0 AND kind = 'coins'", id));

    /// <summary>Today's credits per reward source.</summary>
    public static List<(int Source, int Count, long Coins)> DailyCounts(Shards shards, long id, int day)
        => shards[shards.OfId(id)].Read(s => s.List(
            "SELECT source, count, coins FROM daily_counts WHERE account_id = @p0 AND day = @p1 ORDER BY source",
            r => (r.GetInt32(0), r.GetInt32(1), r.GetInt64(2)), id, day));

    /// <summary>Accounts opened on a device or from an address (every shard), newest first.</summary>
    public static List<Player> OpenedBy(Shards shards, string column, string value, int limit)
        => value.Length == 0 ? [] : shards.All.SelectMany(db => db.Read(s => s.List(
                $"SELECT {Columns} FROM accounts WHERE {(column == "device" ? "opened_device" : "opened_address")} = @p0 ORDER BY id DESC LIMIT @p1", Read, value, limit)))
            .OrderByDescending(p => p.CreatedMs).Take(limit).ToList();

    /// <summary>
    /// A ledger source as a name: the reward source (a Latin name first, since the page cannot count on a font with
    /// Chinese, then the protocol's own name and number), or what moved the coins.
    /// </summary>
    public static string SourceName(int source) => source switch
    {
        LedgerSource.Payout => "payout",
        LedgerSource.PayoutRefund => "payout refund",
        LedgerSource.BankRelease => "bank release",
        Reward.Operations.CreditCoin.LimitedSource => "credits past a cap (counted)",
        _ when Enum.IsDefined((COIN_FROM)source) =>
            $"{SourceNames.Latin((COIN_FROM)source)} ({(COIN_FROM)source}, {source.ToString(System.Globalization.CultureInfo.InvariantCulture)})",
        _ => "source " + source.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static Player Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7), r.GetInt64(8),
        r.GetInt32(9), r.GetInt32(10), r.GetInt64(11), r.GetInt32(12), r.GetInt32(13), r.GetInt32(14), r.GetInt32(15) != 0,
        r.GetString(16).Length > 0 ? r.GetString(16) : r.GetString(19), r.GetString(17), r.IsDBNull(18) ? null : r.GetString(18), GameId(r.GetString(20)));
}
