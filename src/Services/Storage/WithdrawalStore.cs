using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>Payout states; the numbers are the reply's payout status values.</summary>
public static class PayoutStatus
{
    public const int Review = 1;
    public const int Paid = 2;
    public const int Rejected = 3;

    public static string Name(int status) => status switch { Review => "review", Paid => "paid", Rejected => "rejected", _ => "unknown" };
}

public sealed record Withdrawal(
    long Id, long AccountId, string Region, string Currency, string Channel, long SlotAmount, long Amount, long Fee, double Rate,
    int Status, string PayeeName, string PayeeMail, string PayeePhone, long RequestMs, long? SettledMs, string? Note, string? SettledBy = null)
{
    /// <summary>The text by which the client matches a payout across history reads; unique per payout.</summary>
    public string Desc => "W" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public static class WithdrawalStore
{
    internal const string Columns =
        "id, account_id, region, currency, channel, slot_amount, amount, fee, rate, status, payee_name, payee_mail, payee_phone, request_ms, settled_ms, note, settled_by";

    public static long Insert(SqlSession s, long accountId, string region, string currency, string channel, long slotAmount, long amount,
        long fee, double rate, string name, string mail, string phone, long nowMs, int day)
        => s.InsertReturningId("withdrawals",
            "account_id, region, currency, channel, slot_amount, amount, fee, rate, status, payee_name, payee_mail, payee_phone, request_ms, request_day",
            accountId, region, currency, channel, slotAmount, amount, fee, rate, PayoutStatus.Review, name, mail, phone, nowMs, day);

    /// <summary>Payouts of one slot an account asked for today that still count (refused ones give their turn back).</summary>
    public static int CountToday(SqlSession s, long accountId, int day, string channel, long slotAmount)
        => (int)s.ScalarLong(
            "SELECT COUNT(*) FROM withdrawals WHERE account_id = @p0 AND request_day = @p1 AND channel = @p2 AND slot_amount = @p3 AND status <> @p4",
            accountId, day, channel, slotAmount, PayoutStatus.Rejected);

    public static Dictionary<(string Channel, long Slot), int> CountsToday(SqlSession s, long accountId, int day)
    {
        var counts = new Dictionary<(string, long), int>();
        using DbDataReader r = s.Query(
            "SELECT channel, slot_amount, COUNT(*) FROM withdrawals WHERE account_id = @p0 AND request_day = @p1 AND status <> @p2 GROUP BY channel, slot_amount",
            accountId, day, PayoutStatus.Rejected);
        while (r.Read())
            counts[(r.GetString(0), r.GetInt64(1))] = r.GetInt32(2);
        return counts;
    }

    public static bool HasAny(SqlSession s, long accountId)
        => s.Scalar("SELECT id FROM withdrawals WHERE account_id = @p0 AND status <> @p1 LIMIT 1", accountId, PayoutStatus.Rejected) is not null;

    /// <summary>
    /// Whether the account's first withdrawal is used: by itself, or by any account opened on its device (a reset
    /// opens a new account, not a new first withdrawal). Refused payouts do not count. <paramref name="forUpdate"/>
    /// holds the device's first withdrawal until the transaction ends, for a caller about to pay it.
    /// </summary>
    public static bool FirstWithdrawalUsed(SqlSession s, long accountId, bool forUpdate)
    {
        if (HasAny(s, accountId))
            return true;
        if (s.Scalar("SELECT opened_device FROM accounts WHERE id = @p0", accountId) is not string device || device.Length == 0)
            return false;
        // Two live accounts of one device may ask on two writer lanes at once: the later one waits here until the
        // earlier one's transaction ends, and the read below then sees its payout.
        if (forUpdate)
            s.Dialect.LockNames(s, ["first withdrawal of device:" + device]);
        return s.Scalar(
            "SELECT w.id FROM accounts a JOIN withdrawals w ON w.account_id = a.id WHERE a.opened_device = @p0 AND w.status <> @p1 LIMIT 1",
            device, PayoutStatus.Rejected) is not null;
    }

    public static List<Withdrawal> ForAccount(SqlSession s, long accountId, int limit)
        => s.List($"SELECT {Columns} FROM withdrawals WHERE account_id = @p0 ORDER BY id DESC LIMIT @p1", Read, accountId, limit);

    public static List<Withdrawal> ByStatus(SqlSession s, int status, int limit)
        => s.List($"SELECT {Columns} FROM withdrawals WHERE status = @p0 ORDER BY id LIMIT @p1", Read, status, limit);

    public static Withdrawal? Find(SqlSession s, long id, bool forUpdate)
    {
        using DbDataReader r = s.Query($"SELECT {Columns} FROM withdrawals WHERE id = @p0" + (forUpdate ? s.Dialect.LockRowSuffix : ""), id);
        return r.Read() ? Read(r) : null;
    }

    /// <summary>
    /// Settles a payout under review as paid or refused (a refusal gives the coins back as a ledger entry). Answers
    /// the payout as it is now, and whether this call settled it: a payout settled before is left as it was, so
    /// the caller can say who settled it and when.
    /// </summary>
    public static (Withdrawal? Payout, bool Settled) Settle(SqlSession s, long id, int status, string? note, string settledBy, long nowMs)
    {
        Withdrawal? w = Find(s, id, forUpdate: true);
        if (w is null || w.Status != PayoutStatus.Review)
            return (w, false);
        s.Execute("UPDATE withdrawals SET status = @p0, settled_ms = @p1, note = @p2, settled_by = @p3 WHERE id = @p4", status, nowMs, note, settledBy, id);
        if (status == PayoutStatus.Rejected)
        {
            // Read locked like every other balance change; a closed account keeps its refund for the books.
            Account a = AccountStore.FindById(s, w.AccountId, forUpdate: true)
                ?? throw new InvalidOperationException($"Payout {id} belongs to no account.");
            Ledger.Post(s, a.Refund(w.Amount), null, "settle:" + id, nowMs);
        }
        return (w with { Status = status, SettledMs = nowMs, Note = note, SettledBy = settledBy }, true);
    }

    internal static Withdrawal Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7),
        r.GetDouble(8), r.GetInt32(9), r.GetString(10), r.GetString(11), r.GetString(12), r.GetInt64(13),
        r.IsDBNull(14) ? null : r.GetInt64(14), r.IsDBNull(15) ? null : r.GetString(15), r.IsDBNull(16) ? null : r.GetString(16));
}
