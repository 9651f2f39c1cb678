using System.Security.Cryptography;

namespace Blokari.Services.Storage;

/// <summary>Account rows: look-up by token, creation at first start, the daily counters and the plain fields.</summary>
public static class AccountStore
{
    /// <summary>Tokens are stored only as their SHA-256, so the database alone opens no account.</summary>
    public static string HashToken(string token) => Texts.Sha256Hex(token);

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A fresh token whose hash leads to the shard <paramref name="s"/> is open on.</summary>
    public static string NewToken(SqlSession s) => Shards.MakeFor(s.Shard, s.ShardCount, NewToken, HashToken);

    /// <summary>The account of a token hash; inside a write the row stays locked until the commit.</summary>
    public static Account? FindByToken(SqlSession s, string tokenHash, bool forUpdate)
    {
        string sql = $"SELECT {Account.Columns} FROM accounts WHERE token_hash = @p0 AND deleted = 0" + (forUpdate ? s.Dialect.LockRowSuffix : "");
        using var reader = s.Query(sql, tokenHash);
        return reader.Read() ? Account.Read(reader) : null;
    }

    /// <summary>An account by id, closed ones too; inside a write the row stays locked until the commit.</summary>
    public static Account? FindById(SqlSession s, long id, bool forUpdate)
    {
        using var reader = s.Query($"SELECT {Account.Columns} FROM accounts WHERE id = @p0" + (forUpdate ? s.Dialect.LockRowSuffix : ""), id);
        return reader.Read() ? Account.Read(reader) : null;
    }

    /// <summary>The live account a device opened before (the client sends the same device key on every start).</summary>
    public static Account? FindByDevice(SqlSession s, string deviceKey)
    {
        using var reader = s.Query(
            $"SELECT {Account.Columns} FROM accounts WHERE device_key = @p0 AND deleted = 0 ORDER BY id DESC LIMIT 1" + s.Dialect.LockRowSuffix, deviceKey);
        return reader.Read() ? Account.Read(reader) : null;
    }

    public static Account? FindByInviteCode(SqlSession s, string code)
    {
        using var reader = s.Query($"SELECT {Account.Columns} FROM accounts WHERE invite_code = @p0 AND deleted = 0", code);
        return reader.Read() ? Account.Read(reader) : null;
    }

    public static Account Create(SqlSession s, string tokenHash, string deviceKey, string region, string channel, long nowMs)
    {
        // The invite code leads to this shard, where the inviter is looked up.
        string invite = Shards.MakeFor(s.Shard, s.ShardCount, NewInviteCode);
        long id = s.InsertReturningId("accounts", "token_hash, device_key, region, channel, invite_code, created_ms",
            tokenHash, deviceKey, region, channel, invite, nowMs);
        return Account.Opened(id, region, channel, invite, nowMs);
    }

    /// <summary>Where a new account was opened: its device and the client's address, kept after the account is closed.</summary>
    public static void RecordOpening(SqlSession s, long accountId, string deviceKey, string address)
        => s.Execute("UPDATE accounts SET opened_device = @p0, opened_address = @p1 WHERE id = @p2", deviceKey, address, accountId);

    /// <summary>A new device start of a known account: a fresh token replaces the one the device lost.</summary>
    public static void ReplaceToken(SqlSession s, long accountId, string tokenHash, string region, string channel)
        => s.Execute("UPDATE accounts SET token_hash = @p0, region = @p1, channel = @p2 WHERE id = @p3", tokenHash, region, channel, accountId);

    /// <summary>Writes the daily counters and task counters of <paramref name="a"/> (never the balances).</summary>
    public static void SaveCounters(SqlSession s, Account a)
        => s.Execute(
            "UPDATE accounts SET red_count = @p0, day = @p1, day_coins = @p2, bank_today = @p3, g_stage = @p4, g_reward_ad = @p5, g_lucky = @p6 WHERE id = @p7",
            a.RedCount, a.Day, a.DayCoins, a.BankToday, a.GStage, a.GRewardAd, a.GLucky, a.Id);

    public static void SaveProfile(SqlSession s, Account a)
        => s.Execute("UPDATE accounts SET wx_name = @p0, wx_icon = @p1, open_id = @p2 WHERE id = @p3", a.WxName, a.WxIcon, a.OpenId, a.Id);

    /// <summary>Closes the account: its token stops working and the device starts afresh; the ledger stays for the books.</summary>
    public static void Delete(SqlSession s, long accountId)
        => s.Execute("UPDATE accounts SET deleted = 1, token_hash = @p0, device_key = '' WHERE id = @p1", "deleted:" + accountId, accountId);

    public static void SaveGameData(SqlSession s, long accountId, string? data)
        => s.Execute("UPDATE accounts SET game_data = @p0 WHERE id = @p1", data, accountId);

    public static string? GameData(SqlSession s, long accountId) => s.Scalar("SELECT game_data FROM accounts WHERE id = @p0", accountId) as string;

    /// <summary>Credits of one source an account received on a day, and their coins.</summary>
    public static (int Count, long Coins) DailyCount(SqlSession s, long accountId, int day, int source)
    {
        using var reader = s.Query("SELECT count, coins FROM daily_counts WHERE account_id = @p0 AND day = @p1 AND source = @p2", accountId, day, source);
        return reader.Read() ? (reader.GetInt32(0), reader.GetInt64(1)) : (0, 0);
    }

    public static void AddDailyCount(SqlSession s, long accountId, int day, int source, long coins)
        => s.Defer(
            "INSERT INTO daily_counts (account_id, day, source, count, coins) VALUES (@p0, @p1, @p2, 1, @p3) " +
            "ON CONFLICT (account_id, day, source) DO UPDATE SET count = daily_counts.count + 1, coins = daily_counts.coins + @p3",
            accountId, day, source, coins);

    private static string NewInviteCode()
    {
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> code = stackalloc char[8];
        for (int i = 0; i < code.Length; i++)
            code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(code);
    }
}
