namespace Blokari.Services.Storage;

/// <summary>
/// The ledger check without a read of every entry: each shard keeps the sums of its entries up to a mark
/// (ledger_sums per account, ledger_mark), and a check adds only the entries after the mark to those sums before
/// it compares every balance with them. The mark moves on over entries older than <see cref="SettleMs"/> (an
/// entry is stamped when its request arrives and committed moments later, so none older is still on its way),
/// a batch at a time through the shard's writer (credits queued meanwhile go between two batches). <see cref="Reconciliation"/> remains the full check: it also
/// finds an entry changed after it was summed.
/// </summary>
public static class LedgerCheck
{
    public const long SettleMs = 10 * 60_000;
    // Each batch holds the shard's writer for one transaction: small enough that credits wait behind it only briefly.
    public const int FoldBatch = 25_000;

    private const string Sums = """
        SUM(CASE WHEN kind = 'coins' THEN amount ELSE 0 END) AS coins, SUM(CASE WHEN kind = 'cash' THEN amount ELSE 0 END) AS cash,
        SUM(bank_amount + CASE WHEN kind = 'bank' THEN amount ELSE 0 END) AS bank, SUM(CASE WHEN kind = 'bank2' THEN amount ELSE 0 END) AS bank2
        """;

    // The accounts whose balances differ from their summed entries (up to the mark, then after it), in one statement,
    // so the sums and the balances are read from one snapshot.
    private const string Mismatch = $"""
        FROM accounts a
        LEFT JOIN ledger_sums m ON m.account_id = a.id
        LEFT JOIN (SELECT account_id, {Sums} FROM ledger WHERE id > (SELECT mark FROM ledger_mark) GROUP BY account_id) n ON n.account_id = a.id
        WHERE a.coins <> COALESCE(m.coins, 0) + COALESCE(n.coins, 0) OR a.cash <> COALESCE(m.cash, 0) + COALESCE(n.cash, 0)
           OR a.bank <> COALESCE(m.bank, 0) + COALESCE(n.bank, 0) OR a.bank2 <> COALESCE(m.bank2, 0) + COALESCE(n.bank2, 0)
        """;

    /// <summary>Moves every shard's mark over the settled entries; the first run after a long time folds many batches.</summary>
    public static async Task AdvanceAsync(Shards shards, WriteQueue writes, long nowMs)
    {
        for (int shard = 0; shard < shards.Count; shard++)
        {
            while (await writes.Submit(shard, "ledger-check", s => Fold(s, nowMs - SettleMs)).ConfigureAwait(false))
            {
            }
        }
    }

    /// <summary>Every shard's balances against the sums up to its mark plus the entries after it.</summary>
    public static ReconciliationReport Run(Shards shards)
    {
        var total = new ReconciliationReport(0, 0, 0, 0);
        foreach (Database db in shards.All)
        {
            ReconciliationReport r = db.Read(s => new ReconciliationReport(
                s.ScalarLong("SELECT COUNT(*) FROM accounts"),
                s.ScalarLong("SELECT (SELECT entries FROM ledger_mark) + (SELECT COUNT(*) FROM ledger WHERE id > (SELECT mark FROM ledger_mark))"),
                s.ScalarLong("SELECT COUNT(*) " + Mismatch),
                s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE coins < 0 OR bank < 0 OR cash < 0 OR bank2 < 0")));
            total = new ReconciliationReport(total.Accounts + r.Accounts, total.Entries + r.Entries, total.Mismatched + r.Mismatched, total.Negative + r.Negative);
        }
        return total;
    }

    /// <summary>Up to <paramref name="limit"/> accounts whose balances differ from their entries or are negative.</summary>
    public static List<long> Faulty(Shards shards, int limit)
        => shards.All.SelectMany(db => db.Read(s => s.List(
                $"SELECT a.id {Mismatch} OR a.coins < 0 OR a.bank < 0 OR a.cash < 0 OR a.bank2 < 0 ORDER BY a.id LIMIT @p0", r => r.GetInt64(0), limit)))
            .Order().Take(limit).ToList();

    /// <summary>Folds the next batch of entries older than <paramref name="cutoffMs"/> into the sums; true when more wait.</summary>
    internal static bool Fold(SqlSession s, long cutoffMs)
    {
        long mark = s.ScalarLong("SELECT mark FROM ledger_mark");
        // Entries from the first recent one on stay after the mark: one of them may still commit below a later id.
        // "id + 0": MIN(id) alone lets SQLite walk the ids from the first until one is recent (the whole ledger); this
        // reads the recent entries through the time index instead.
        long firstRecent = s.ScalarLong("SELECT COALESCE(MIN(id + 0), 0) FROM ledger WHERE created_ms >= @p0", cutoffMs);
        long batchEnd = s.ScalarLong($"SELECT COALESCE(MAX(id), 0) FROM (SELECT id FROM ledger WHERE id > @p0 ORDER BY id LIMIT {FoldBatch}) b", mark);
        long end = firstRecent > 0 ? Math.Min(batchEnd, firstRecent - 1) : batchEnd;
        if (end <= mark)
            return false;
        s.Execute($"""
            INSERT INTO ledger_sums (account_id, coins, cash, bank, bank2)
            SELECT account_id, {Sums} FROM ledger WHERE id > @p0 AND id <= @p1 GROUP BY account_id
            ON CONFLICT (account_id) DO UPDATE SET coins = ledger_sums.coins + excluded.coins, cash = ledger_sums.cash + excluded.cash,
                bank = ledger_sums.bank + excluded.bank, bank2 = ledger_sums.bank2 + excluded.bank2
            """, mark, end);
        long folded = s.ScalarLong("SELECT COUNT(*) FROM ledger WHERE id > @p0 AND id <= @p1", mark, end);
        s.Execute("UPDATE ledger_mark SET mark = @p0, entries = entries + @p1", end, folded);
        return end == batchEnd && folded == FoldBatch;
    }
}
