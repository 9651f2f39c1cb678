using Blokari.Protocol;

namespace Blokari.Services.Policy;

/// <summary>The reward policy ("Reward" section): what each source pays, the caps, the bank and the payment regions.</summary>
public sealed class RewardPolicy
{
    /// <summary>Coin ranges by reward source; keys are <see cref="COIN_FROM"/> member names or their numbers.</summary>
    public Dictionary<string, SourcePolicy> Sources { get; set; } = new();

    /// <summary>Most coins one account is credited in a day (UTC) over all sources.</summary>
    public long DailyCoinCap { get; set; }

    /// <summary>What a credit pays once a cap is reached: small enough that the client shows its limited mode.</summary>
    public int LimitedCredit { get; set; } = 1;

    /// <summary>
    /// Credits per account and day that pay <see cref="LimitedCredit"/>; past them a credit pays nothing and is only
    /// counted, so requests past every cap add no ledger entry and no retry key. 0: no bound.
    /// </summary>
    public int LimitedCreditsPerDay { get; set; } = 20;

    public BankPolicy Bank { get; set; } = new();

    /// <summary>Region code of accounts whose country offers no region.</summary>
    public string DefaultRegion { get; set; } = "";

    public List<RegionPolicy> Regions { get; set; } = new();

    /// <summary>Sources paid for a watched ad (<see cref="SourcePolicy.RequireAdSign"/>) need the ad network's signed receipt as their sign.</summary>
    public bool RequireAdReceipt { get; set; } = true;

    /// <summary>The withdrawal rate list by level (the rate-list operation).</summary>
    public List<LevelRate> RedrawRates { get; set; } = new();
}

public sealed class SourcePolicy
{
    public int Min { get; set; }
    public int Max { get; set; }

    /// <summary>Credits of this source per account and day that pay the range; later ones pay the limited credit.</summary>
    public int DailyCap { get; set; }

    /// <summary>Share of each credit that is also saved into the bank (0 … 1).</summary>
    public double BankShare { get; set; }

    /// <summary>The credit must carry the ad's revenue signature.</summary>
    public bool RequireAdSign { get; set; }

    /// <summary>Pays its range once in the account's life (the newcomer sources), then the limited credit; <see cref="DailyCap"/> is not used.</summary>
    public bool OncePerAccount { get; set; }
}

public sealed class BankPolicy
{
    /// <summary>Most coins the bank holds; savings beyond it are not made.</summary>
    public long Max { get; set; }

    /// <summary>Days a saving stays locked before it can be collected (0: at once, 1: from the next day).</summary>
    public int ReleaseAfterDays { get; set; } = 1;
}

public sealed class RegionPolicy
{
    public string Region { get; set; } = "";
    public string CountryName { get; set; } = "";
    public string Currency { get; set; } = "";

    /// <summary>The money sign shown.</summary>
    public string Unit { get; set; } = "";

    /// <summary>Coins per unit of money.</summary>
    public double Rate { get; set; }

    public int BigCash { get; set; }
    public List<ChannelPolicy> Channels { get; set; } = new();
}

public sealed class ChannelPolicy
{
    public string Name { get; set; } = "";

    /// <summary>The balance an account must hold before it may withdraw through this channel.</summary>
    public long MinBalance { get; set; }

    public List<SlotPolicy> Slots { get; set; } = new();
}

public sealed class SlotPolicy
{
    /// <summary>Coins paid out; -1 is the custom-amount slot.</summary>
    public long Amount { get; set; }

    /// <summary>Payouts of this slot per account and day; -1 is unlimited.</summary>
    public int DailyCount { get; set; }

    /// <summary>Share of the amount withheld as fee (0 … 1).</summary>
    public double Fee { get; set; }

    /// <summary>Custom-amount slot: the smallest amount in coins.</summary>
    public long Limit { get; set; }

    /// <summary>Only accounts that have never withdrawn may use it.</summary>
    public bool NewUsersOnly { get; set; }
}

public sealed class LevelRate
{
    public int Level { get; set; }
    public int Rate { get; set; }
}
