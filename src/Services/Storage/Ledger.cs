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

/// <summary>
/// Every change of a balance is an entry here and an update of the account's column, in the same transaction (a
/// reward credit's entry carries both its coins and its bank share); <see cref="Reconciliation"/> checks that the two never disagree.
/// </summary>
public static class Ledger
{
    public static void Post(SqlSession s, Account account, string kind, long amount, int source, string? adSign, string requestKey, long nowMs)
    {
        if (amount == 0)
            return;
        s.Execute(
            "INSERT INTO ledger (account_id, kind, amount, source, ad_sign, request_key, created_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6)",
            account.Id, kind, amount, source, adSign, requestKey, nowMs);
        string column = kind switch
        {
            BalanceKind.Coins => "coins",
            BalanceKind.Cash => "cash",
            BalanceKind.Bank => "bank",
            BalanceKind.Bank2 => "bank2",
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown balance kind."),
        };
        long balance = Convert.ToInt64(s.Scalar($"UPDATE accounts SET {column} = {column} + @p0 WHERE id = @p1 RETURNING {column}", amount, account.Id),
            System.Globalization.CultureInfo.InvariantCulture);
        switch (kind)
        {
            case BalanceKind.Coins: account.Coins = balance; break;
            case BalanceKind.Cash: account.Cash = balance; break;
            case BalanceKind.Bank: account.Bank = balance; break;
            default: account.Bank2 = balance; break;
        }
    }

    /// <summary>
    /// A reward credit: one entry carrying its coins and the bank's share, the balances and the daily counters of
    /// <paramref name="a"/> in one update (the reward path is the hot one, so it is kept to few statements).
    /// </summary>
    public static void PostReward(SqlSession s, Account a, long coins, long bank, int source, string? adSign, string requestKey, long nowMs)
    {
        if (coins != 0 || bank != 0)
            s.Defer(
                "INSERT INTO ledger (account_id, kind, amount, bank_amount, source, ad_sign, request_key, created_ms) VALUES (@p0, 'coins', @p1, @p2, @p3, @p4, @p5, @p6)",
                a.Id, coins, bank, source, adSign, requestKey, nowMs);
        a.Coins += coins;
        a.Bank += bank;
        s.Defer(
            "UPDATE accounts SET coins = coins + @p0, bank = bank + @p1, red_count = @p2, day = @p3, day_coins = @p4, bank_today = @p5 WHERE id = @p6",
            coins, bank, a.RedCount, a.Day, a.DayCoins, a.BankToday, a.Id);
    }
}
