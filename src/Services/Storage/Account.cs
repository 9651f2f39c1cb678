using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>
/// One account row as the operations use it. Its balances and counters change only through its methods; a
/// balance change comes back as a <see cref="BalanceChange"/>, which <see cref="Ledger.Post"/> records and adds to the row.
/// </summary>
public sealed class Account
{
    public long Id { get; private init; }
    public string Region { get; private init; } = "";
    public string Channel { get; private init; } = "";
    public string InviteCode { get; private init; } = "";
    public long CreatedMs { get; private init; }
    public long Coins { get; private set; }
    public long Cash { get; private init; }
    public long Bank { get; private set; }
    public long Bank2 { get; private init; }
    public int RedCount { get; private set; }
    public int Day { get; private set; }
    public long DayCoins { get; private set; }
    public long BankToday { get; private set; }
    public int GStage { get; private set; }
    public int GRewardAd { get; private set; }
    public int GLucky { get; private set; }
    public string? WxName { get; private set; }
    public string? WxIcon { get; private set; }
    public string? OpenId { get; private set; }

    internal const string Columns =
        "id, region, channel, invite_code, created_ms, coins, cash, bank, bank2, red_count, day, day_coins, bank_today, " +
        "g_stage, g_reward_ad, g_lucky, wx_name, wx_icon, open_id";

    internal static Account Read(DbDataReader r) => new()
    {
        Id = r.GetInt64(0),
        Region = r.GetString(1),
        Channel = r.GetString(2),
        InviteCode = r.GetString(3),
        CreatedMs = r.GetInt64(4),
        Coins = r.GetInt64(5),
        Cash = r.GetInt64(6),
        Bank = r.GetInt64(7),
        Bank2 = r.GetInt64(8),
        RedCount = r.GetInt32(9),
        Day = r.GetInt32(10),
        DayCoins = r.GetInt64(11),
        BankToday = r.GetInt64(12),
        GStage = r.GetInt32(13),
        GRewardAd = r.GetInt32(14),
        GLucky = r.GetInt32(15),
        WxName = r.IsDBNull(16) ? null : r.GetString(16),
        WxIcon = r.IsDBNull(17) ? null : r.GetString(17),
        OpenId = r.IsDBNull(18) ? null : r.GetString(18),
    };

    /// <summary>A row just inserted: nothing on it yet.</summary>
    internal static Account Opened(long id, string region, string channel, string inviteCode, long createdMs)
        => new() { Id = id, Region = region, Channel = channel, InviteCode = inviteCode, CreatedMs = createdMs };

    /// <summary>The daily counters belong to <see cref="Day"/>; on a new day they start again.</summary>
    public void RollDay(int today)
    {
        if (Day == today)
            return;
        Day = today;
        DayCoins = 0;
        BankToday = 0;
    }

    /// <summary>Bank coins that may be collected now: what was not saved today, when savings stay locked a day.</summary>
    public long ReleasableBank(int releaseAfterDays) => releaseAfterDays <= 0 ? Bank : Math.Max(0, Bank - BankToday);

    /// <summary>A reward of reward source <paramref name="source"/>: coins and the bank's share, counted in the day's totals.</summary>
    public BalanceChange Credit(int source, long coins, long bank)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(coins);
        ArgumentOutOfRangeException.ThrowIfNegative(bank);
        DayCoins += coins;
        BankToday += bank;
        RedCount++;
        return Change(source, coins, bank);
    }

    /// <summary>Moves <paramref name="amount"/> collectable bank coins into the coin balance.</summary>
    public BalanceChange ReleaseBank(long amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(amount, Bank);
        return Change(LedgerSource.BankRelease, amount, -amount);
    }

    /// <summary>Takes a requested payout's coins off the balance.</summary>
    public BalanceChange PayOut(long amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(amount, Coins);
        return Change(LedgerSource.Payout, -amount, 0);
    }

    /// <summary>Gives a refused payout's coins back.</summary>
    public BalanceChange Refund(long amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        return Change(LedgerSource.PayoutRefund, amount, 0);
    }

    /// <summary>Counts a passed level (1), a watched rewarded ad (2) or a wheel spin (3); false for another kind.</summary>
    public bool CountTask(int task)
    {
        switch (task)
        {
            case 1: GStage++; return true;
            case 2: GRewardAd++; return true;
            case 3: GLucky++; return true;
            default: return false;
        }
    }

    /// <summary>Raises the stage counter to <paramref name="stage"/>; false when it stood there or higher.</summary>
    public bool RaiseStage(int stage)
    {
        if (stage <= GStage)
            return false;
        GStage = stage;
        return true;
    }

    public void BindProfile(string? name, string? icon, string? openId)
    {
        WxName = name;
        WxIcon = icon;
        OpenId = openId;
    }

    private BalanceChange Change(int source, long coins, long bank)
    {
        Coins += coins;
        Bank += bank;
        return new BalanceChange(this, source, coins, bank);
    }
}

/// <summary>What one change did to an account's balances; <see cref="Ledger.Post"/> records it and adds it to the row.</summary>
public readonly record struct BalanceChange(Account Account, int Source, long Coins, long Bank)
{
    public bool IsEmpty => Coins == 0 && Bank == 0;
}
