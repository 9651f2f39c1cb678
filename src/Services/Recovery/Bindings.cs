using System.Security.Cryptography;
using System.Text;
using Blokari.Services.Storage;

namespace Blokari.Services.Recovery;

/// <summary>
/// The recovery state of accounts: the handle and digest of the code, the tokens an account left behind when it
/// moved (so the old installation learns it at its next start), and which accounts a device id alone no longer opens.
/// </summary>
public static class Bindings
{
    public sealed record Status(bool Bound, long BoundMs);

    public static Status Of(SqlSession s, long accountId)
    {
        using var r = s.Query("SELECT recovery_hash, bound_ms FROM accounts WHERE id = @p0", accountId);
        return r.Read() && !r.IsDBNull(0) ? new Status(true, r.IsDBNull(1) ? 0 : r.GetInt64(1)) : new Status(false, 0);
    }

    /// <summary>Makes a new code for the account (an earlier one stops working) and answers it; only its digest is kept.</summary>
    public static string Bind(SqlSession s, long accountId, long nowMs)
    {
        string handle;
        do
            handle = Shards.MakeFor(s.Shard, s.ShardCount, RecoveryCode.NewHandle);
        while (s.Scalar("SELECT id FROM accounts WHERE recovery_handle = @p0", handle) is not null);
        string code = handle + RecoveryCode.NewSecret();
        s.Execute("UPDATE accounts SET recovery_handle = @p0, recovery_hash = @p1, bound_ms = @p2 WHERE id = @p3",
            handle, RecoveryCode.Digest(code), nowMs, accountId);
        return code;
    }

    /// <summary>An operator's unbinding after a support request: the code stops working. False when the account was not bound.</summary>
    public static bool Unbind(SqlSession s, long accountId)
        => s.Execute("UPDATE accounts SET recovery_handle = NULL, recovery_hash = NULL, bound_ms = NULL WHERE id = @p0 AND recovery_hash IS NOT NULL", accountId) == 1;

    /// <summary>A moved account and the game data it stored (its level and sign-in day travel in it).</summary>
    public sealed record Moved(long AccountId, string? GameData);

    /// <summary>
    /// The account of <paramref name="code"/> takes a new token: the old one stops working and is remembered as
    /// moved. Null for a wrong code, the same whether the handle exists or not.
    /// </summary>
    public static Moved? MoveTo(SqlSession s, string code, string newTokenHash, long nowMs)
    {
        long id;
        string stored, oldToken;
        string? gameData;
        using (var r = s.Query($"SELECT id, recovery_hash, token_hash, game_data FROM accounts WHERE recovery_handle = @p0 AND deleted = 0{s.Dialect.LockRowSuffix}",
                   code[..RecoveryCode.HandleLength]))
        {
            if (!r.Read())
                return null;
            (id, stored, oldToken, gameData) = (r.GetInt64(0), r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3));
        }
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(RecoveryCode.Digest(code))))
            return null;
        s.Execute("UPDATE accounts SET token_hash = @p0 WHERE id = @p1", newTokenHash, id);
        s.Execute("INSERT INTO moved_tokens (token_hash, account_id, moved_ms) VALUES (@p0, @p1, @p2) ON CONFLICT (token_hash) DO NOTHING",
            oldToken, id, nowMs);
        return new Moved(id, gameData);
    }

    /// <summary>True when <paramref name="tokenHash"/> was an account's token until the account moved to another installation.</summary>
    public static bool MovedAway(SqlSession s, string tokenHash) => s.Scalar("SELECT account_id FROM moved_tokens WHERE token_hash = @p0", tokenHash) is not null;

    /// <summary>A bound account, or one that has asked for a payout, is opened by its token or its code, never by a device id alone.</summary>
    public static bool KeptFromDevice(SqlSession s, long accountId)
        => s.Scalar("SELECT recovery_hash FROM accounts WHERE id = @p0", accountId) is string
           || s.Scalar("SELECT id FROM withdrawals WHERE account_id = @p0 LIMIT 1", accountId) is not null;

    /// <summary>The device's next start without a token opens a new account; this one keeps its token, balance and history.</summary>
    public static void ReleaseDevice(SqlSession s, long accountId)
        => s.Execute("UPDATE accounts SET device_key = @p0 WHERE id = @p1", "released:" + accountId, accountId);
}
