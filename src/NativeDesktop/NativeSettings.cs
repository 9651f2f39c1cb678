/*
 * Wraps a lookup function that is asked again on each read, so nothing is cached here. The typed
 * reads go through the indexer, where a missing or blank value becomes null and yields the
 * caller's fallback, which is not range-checked. A value that is present but malformed or out of
 * range throws instead of falling back.
 */
using System.Globalization;

namespace Blokari.NativeDesktop;

/// <summary>
/// The settings the native side reads (the game's configuration: "Device:…", "Ads:…", "Notifications:…"), with
/// typed reads that refuse a value that does not parse, naming the setting.
/// </summary>
public sealed class NativeSettings(Func<string, string?> read)
{
    public static readonly NativeSettings Empty = new(_ => null);

    public string? this[string key] => read(key) is { } v && v.Trim().Length > 0 ? v.Trim() : null;

    public string Text(string key, string fallback = "") => this[key] ?? fallback;

    public bool Flag(string key, bool fallback = false)
    {
        var v = this[key];
        if (v is null) return fallback;
        // TryParse ignores case, so "TRUE" passes; "yes" reaches the throw.
        if (bool.TryParse(v, out var b)) return b;
        if (v == "1") return true;
        if (v == "0") return false;
        throw new FormatException($"{key} must be true or false, not \"{v}\".");
    }

    public double Number(string key, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        var v = this[key];
        if (v is null) return fallback;
        // "NaN" parses and would pass both range comparisons, hence the IsFinite test; the
        // invariant culture reads "1.5" alike everywhere.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < min || d > max)
            throw new FormatException($"{key} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{v}\".");
        return d;
    }

    public long Whole(string key, long fallback, long min = long.MinValue, long max = long.MaxValue)
    {
        var v = this[key];
        if (v is null) return fallback;
        // "1.0" and values too large for a long fail to parse and are refused.
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException($"{key} must be a whole number from {min} to {max}, not \"{v}\".");
        return n;
    }

    /// <summary>A list given as "a;b;c" or as numbered children ("Key:0", "Key:1" …).</summary>
    public List<string> List(string key)
    {
        var list = new List<string>();
        // The joined form wins: numbered children are then ignored, even when ";" yields an empty
        // list.
        if (this[key] is { } joined)
        {
            foreach (var part in joined.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) list.Add(part);
            return list;
        }
        // Stops at the first missing or blank index, so with "Key:0" and "Key:2" set only the
        // first is read.
        for (int i = 0; this[$"{key}:{i}"] is { } item; i++) list.Add(item);
        return list;
    }
}
