namespace Blokari.Services.Storage;

/// <summary>Result of the ledger check: accounts whose balance differs from its entries, and negative coin balances.</summary>
public sealed record ReconciliationReport(long Accounts, long Entries, long Mismatched, long Negative)
{
    public bool IsClean => Mismatched == 0 && Negative == 0;
}

/// <summary>
/// Each balance against the sum of its entries: an entry's amount counts toward the balance of its kind, and its
/// bank_amount (the bank's share of a reward credit) toward the bank.
/// </summary>
public static class Reconciliation
{
    private const string Mismatch = """
        FROM accounts a WHERE
          a.coins <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'coins')
          OR a.cash <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'cash')
          OR a.bank <> (SELECT COALESCE(SUM(l.bank_amount + CASE WHEN l.kind = 'bank' THEN l.amount ELSE 0 END), 0) FROM ledger l WHERE l.account_id = a.id)
          OR a.bank2 <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'bank2')
        """;

    /// <summary>Up to <paramref name="limit"/> accounts of every shard whose balances differ from their entries, or are negative.</summary>
    public static List<long> Faulty(Shards shards, int limit)
        => shards.All.SelectMany(db => db.Read(s => s.List(
                $"SELECT a.id {Mismatch} OR a.coins < 0 OR a.bank < 0 OR a.cash < 0 OR a.bank2 < 0 ORDER BY a.id LIMIT @p0", r => r.GetInt64(0), limit)))
            .Order().Take(limit).ToList();

    /// <summary>Every shard's accounts against their entries (an account and its entries share a shard).</summary>
    public static ReconciliationReport Run(Shards shards)
    {
        var total = new ReconciliationReport(0, 0, 0, 0);
        foreach (Database database in shards.All)
        {
            ReconciliationReport r = Run(database);
            total = new ReconciliationReport(total.Accounts + r.Accounts, total.Entries + r.Entries, total.Mismatched + r.Mismatched, total.Negative + r.Negative);
        }
        return total;
    }

    public static ReconciliationReport Run(Database database) => database.Read(s => new ReconciliationReport(
        s.ScalarLong("SELECT COUNT(*) FROM accounts"),
        s.ScalarLong("SELECT COUNT(*) FROM ledger"),
        s.ScalarLong("SELECT COUNT(*) " + Mismatch),
        s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE coins < 0 OR bank < 0 OR cash < 0 OR bank2 < 0")));
}
