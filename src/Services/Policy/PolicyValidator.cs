/*
 * Checks a bound reward policy and turns it into the form that lookups use. Validate walks the
 * sources, the global caps and then the regions with their channels and slots, adds each fault to
 * one shared list instead of stopping, and throws at the end if the list is not empty. A
 * ResolvedPolicy that comes from it therefore has unique region names and a default region that
 * exists. It keeps the same RewardPolicy object, so a later change to that object is not checked
 * again.
 */
using System.Globalization;
using Blokari.Protocol;

namespace Blokari.Services.Policy;

/// <summary>Checks the reward policy at start and resolves the source names; every fault is listed at once.</summary>
public static class PolicyValidator
{
    /// <summary>The policy with sources keyed by <see cref="COIN_FROM"/> value.</summary>
    /// <exception cref="InvalidOperationException">The policy has faults; the message lists each with its setting key.</exception>
    public static ResolvedPolicy Validate(RewardPolicy policy)
    {
        var errors = new List<string>();
        var sources = new Dictionary<int, SourcePolicy>();
        foreach ((string key, SourcePolicy source) in policy.Sources)
        {
            string at = $"Reward:Sources:{key}";
            if (!TryParseSource(key, out COIN_FROM from))
            {
                errors.Add($"{at}: \"{key}\" is no reward source.");
                continue;
            }
            // A source can be given by name or by number, so two different keys can mean the same
            // value. The second is reported and not stored, but its ranges are still checked
            // below.
            if (!sources.TryAdd((int)from, source))
                errors.Add($"{at}: the source {from} is configured twice.");
            if (source.Min < 0 || source.Max < source.Min)
                errors.Add($"{at}: needs 0 <= Min <= Max (Min {source.Min}, Max {source.Max}).");
            if (source.DailyCap < 0)
                errors.Add($"{at}:DailyCap must not be negative.");
            if (source.BankShare is < 0 or > 1)
                errors.Add($"{at}:BankShare must lie between 0 and 1.");
        }
        // Counts resolved keys, so a section holding only unknown names gives this fault as well
        // as one for each name.
        if (sources.Count == 0)
            errors.Add("Reward:Sources: no reward source is configured.");
        if (policy.DailyCoinCap <= 0)
            errors.Add("Reward:DailyCoinCap must be positive.");
        if (policy.LimitedCredit < 0)
            errors.Add("Reward:LimitedCredit must not be negative.");
        if (policy.LimitedCreditsPerDay < 0)
            errors.Add("Reward:LimitedCreditsPerDay must not be negative.");
        if (policy.Bank.Max < 0 || policy.Bank.ReleaseAfterDays < 0)
            errors.Add("Reward:Bank: Max and ReleaseAfterDays must not be negative.");

        var regions = new HashSet<string>(StringComparer.Ordinal);
        for (int r = 0; r < policy.Regions.Count; r++)
            ValidateRegion(policy.Regions[r], $"Reward:Regions:{r}", regions, errors);
        if (regions.Count < 1)
            errors.Add("Reward:Regions: no payment region is configured.");
        // By now ValidateRegion has filled the set with the non-blank names. The match is exact,
        // case included, as in ResolvedPolicy.Region, so a name that passes here is also found
        // there.
        if (!regions.Contains(policy.DefaultRegion))
            errors.Add($"Reward:DefaultRegion \"{policy.DefaultRegion}\" is none of the configured regions.");

        if (errors.Count > 0)
            throw new InvalidOperationException("The reward policy is not valid:\n  " + string.Join("\n  ", errors));
        return new ResolvedPolicy(policy, sources);
    }

    /// <summary>
    /// Adds the region's name to the seen set, which the caller reads afterwards. Faults start with
    /// the setting key built up from the at argument, as in
    /// "Reward:Regions:0:Channels:1:Slots:2:Fee", with indexes from 0.
    /// </summary>
    private static void ValidateRegion(RegionPolicy region, string at, HashSet<string> seen, List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(region.Region))
            errors.Add($"{at}:Region is empty.");
        else if (!seen.Add(region.Region))
            errors.Add($"{at}: the region \"{region.Region}\" is configured twice.");
        if (string.IsNullOrWhiteSpace(region.Currency) || string.IsNullOrWhiteSpace(region.Unit))
            errors.Add($"{at}: Currency and Unit must be set.");
        if (!(region.Rate > 0))
            errors.Add($"{at}:Rate (coins per unit of money) must be positive.");
        if (region.Channels.Count == 0)
            errors.Add($"{at}: the region offers no payment channel.");
        // Fresh for each region: two regions may share a channel name, but one region may not
        // repeat it.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int c = 0; c < region.Channels.Count; c++)
        {
            ChannelPolicy channel = region.Channels[c];
            string cat = $"{at}:Channels:{c}";
            if (string.IsNullOrWhiteSpace(channel.Name) || !names.Add(channel.Name))
                errors.Add($"{cat}:Name is empty or repeated.");
            if (channel.MinBalance < 0)
                errors.Add($"{cat}:MinBalance must not be negative.");
            if (channel.Slots.Count == 0)
                errors.Add($"{cat}: the channel has no withdrawal slot.");
            var amounts = new HashSet<long>();
            for (int s = 0; s < channel.Slots.Count; s++)
            {
                SlotPolicy slot = channel.Slots[s];
                string sat = $"{cat}:Slots:{s}";
                // 0 and anything below -1 are refused and stay out of the set. -1 does enter it,
                // so a channel can offer at most one custom amount. Amounts of 5, -1 and 5 report
                // the third slot.
                if (slot.Amount == 0 || slot.Amount < -1)
                    errors.Add($"{sat}:Amount must be positive, or -1 for the custom amount.");
                else if (!amounts.Add(slot.Amount))
                    errors.Add($"{sat}: the amount {slot.Amount} is offered twice.");
                if (slot.Amount == -1 && slot.Limit <= 0)
                    errors.Add($"{sat}:Limit (the smallest custom amount) must be positive.");
                if (slot.DailyCount is 0 or < -1)
                    errors.Add($"{sat}:DailyCount must be positive, or -1 for no limit.");
                if (slot.Fee is < 0 or >= 1)
                    errors.Add($"{sat}:Fee must lie in [0, 1).");
            }
        }
    }

    /// <summary>
    /// Accepts the number or the exact name of a defined value, but 无 in neither form. On false the
    /// out value may still be set and must not be used.
    /// </summary>
    private static bool TryParseSource(string key, out COIN_FROM from)
    {
        if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && Enum.IsDefined((COIN_FROM)number))
        {
            from = (COIN_FROM)number;
            return from != COIN_FROM.无;
        }
        // Enum.TryParse also takes numeric text that matches no defined value, so a number that
        // failed the test above has to be turned away here.
        return Enum.TryParse(key, ignoreCase: false, out from) && !int.TryParse(key, out _) && from != COIN_FROM.无;
    }
}

/// <summary>The validated policy, sources looked up by their <see cref="COIN_FROM"/> value.</summary>
public sealed class ResolvedPolicy(RewardPolicy settings, IReadOnlyDictionary<int, SourcePolicy> sources)
{
    public RewardPolicy Settings { get; } = settings;
    public IReadOnlyDictionary<int, SourcePolicy> Sources { get; } = sources;

    /// <summary>
    /// The null-forgiving mark relies on Validate, which requires this name among the regions.
    /// </summary>
    public RegionPolicy DefaultRegion => Region(Settings.DefaultRegion)!;

    /// <summary>
    /// Gives null for a code that is not configured; RegionForCountry turns that into the default
    /// region.
    /// </summary>
    public RegionPolicy? Region(string? code) => Settings.Regions.Find(r => string.Equals(r.Region, code, StringComparison.Ordinal));

    /// <summary>The region of a country code, else the default region.</summary>
    public RegionPolicy RegionForCountry(string? country) => Region(country) ?? DefaultRegion;
}
