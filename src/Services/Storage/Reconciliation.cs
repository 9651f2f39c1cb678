namespace Blokari.Services.Storage;

/// <summary>Result of the ledger check: accounts whose balance differs from its entries, and negative coin balances.</summary>
public sealed record ReconciliationReport(long Accounts, long Entries, long Mismatched, long Negative)
{
    public bool IsClean => Mismatched == 0 && Negative == 0;
}

public static class Reconciliation
{
    private const string MismatchSql = """
        SELECT COUNT(*) FROM accounts a WHERE
          a.coins <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'coins')
          OR a.cash <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'cash')
          OR a.bank <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'bank')
          OR a.bank2 <> (SELECT COALESCE(SUM(l.amount), 0) FROM ledger l WHERE l.account_id = a.id AND l.kind = 'bank2')
        """;

    public static ReconciliationReport Run(Database database) => database.Read(s => new ReconciliationReport(
        s.ScalarLong("SELECT COUNT(*) FROM accounts"),
        s.ScalarLong("SELECT COUNT(*) FROM ledger"),
        s.ScalarLong(MismatchSql),
        s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE coins < 0 OR bank < 0 OR cash < 0 OR bank2 < 0")));
}
