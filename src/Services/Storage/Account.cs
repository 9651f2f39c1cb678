using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>One account row as the operations use it; balances change only through <see cref="Ledger"/>.</summary>
public sealed class Account
{
    public long Id;
    public string Region = "";
    public string Channel = "";
    public string InviteCode = "";
    public long CreatedMs;
    public long Coins;
    public long Cash;
    public long Bank;
    public long Bank2;
    public int RedCount;
    public int Day;
    public long DayCoins;
    public long BankToday;
    public int GStage;
    public int GRewardAd;
    public int GLucky;
    public string? WxName;
    public string? WxIcon;
    public string? OpenId;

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
}
