namespace Blokari.Services.Storage;

/// <summary>The kinds of balance an account holds; each is the sum of its ledger entries.</summary>
public static class BalanceKind
{
    public const string Coins = "coins";
    public const string Cash = "cash";
    public const string Bank = "bank";
    public const string Bank2 = "bank2";
}

/// <summary>Ledger sources that are no reward source: payouts, their refunds, and bank releases.</summary>
public static class LedgerSource
{
    public const int Payout = -2;
    public const int PayoutRefund = -3;
    public const int BankRelease = -4;
}

/// <summary>One balance change as the ledger keeps it: the change, the ad evidence that paid it, and the request that made it.</summary>
public readonly record struct LedgerEntry(BalanceChange Change, string? AdSign, string RequestKey, long NowMs);

/// <summary>
/// The one way a balance change reaches the database, on every path and both dialects: each change is an entry here
/// (its coins and the bank's share) and an addition to the account's columns, in the caller's transaction;
/// <see cref="Reconciliation"/> checks that the two never disagree.
/// </summary>
public static class Ledger
{
    private const string InsertEntries = "INSERT INTO ledger (account_id, kind, amount, bank_amount, source, ad_sign, request_key, created_ms)";

    // Balances are added, never overwritten by a copy; the daily counters are the account's as it holds them
    // (its row is locked, or SQLite's one writer holds the database, since it was read).
    private const string UpdateAccounts =
        "UPDATE accounts SET coins = coins + v.column2, bank = bank + v.column3, red_count = v.column4, day = v.column5, " +
        "day_coins = v.column6, bank_today = v.column7 FROM (";

    /// <summary>Records the entries in order and updates each touched account's row once, with few multi-row statements.</summary>
    public static void Post(SqlSession s, IReadOnlyList<LedgerEntry> entries)
    {
        var rows = new List<object?[]>(entries.Count);
        var touched = new Dictionary<long, (Account Account, long Coins, long Bank)>();
        foreach (LedgerEntry e in entries)
        {
            BalanceChange c = e.Change;
            if (!c.IsEmpty)
                rows.Add([c.Account.Id, BalanceKind.Coins, c.Coins, c.Bank, c.Source, e.AdSign, e.RequestKey, e.NowMs]);
            touched.TryGetValue(c.Account.Id, out var sum);
            touched[c.Account.Id] = (c.Account, sum.Coins + c.Coins, sum.Bank + c.Bank);
        }
        if (rows.Count > 0)
            s.ExecuteRows(InsertEntries, "", rows);
        if (touched.Count > 0)
        {
            s.ExecuteRows(UpdateAccounts, ") AS v WHERE accounts.id = v.column1",
                touched.Values.Select(t => new object?[] { t.Account.Id, t.Coins, t.Bank, t.Account.RedCount, t.Account.Day, t.Account.DayCoins, t.Account.BankToday }).ToList());
        }
    }

    public static void Post(SqlSession s, BalanceChange change, string? adSign, string requestKey, long nowMs)
        => Post(s, [new LedgerEntry(change, adSign, requestKey, nowMs)]);
}
