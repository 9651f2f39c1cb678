using System.Globalization;

namespace Blokari.Engine.Platform;

/// <summary>The system's language: a two-letter code ("zh") and the full tag ("zh-CN").</summary>
public sealed record SystemLanguage(string Code, string Tag)
{
    public static readonly SystemLanguage English = new("en", "en");

    /// <summary>From LC_ALL, LC_MESSAGES or LANG (the first set), else the current UI culture; English when neither tells.</summary>
    public static SystemLanguage Detect(Func<string, string?>? environment = null, CultureInfo? culture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // The first variable that is set decides, as for the C library; "C" and "POSIX" name no language.
            return FromLocale(value) ?? FromCulture(culture ?? CultureInfo.CurrentUICulture);
        }
        return FromCulture(culture ?? CultureInfo.CurrentUICulture);
    }

    /// <summary>Reads a POSIX locale such as "zh_CN.UTF-8@latin"; null for "C", "POSIX" or nonsense.</summary>
    public static SystemLanguage? FromLocale(string locale)
    {
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        var parts = s.Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        if (code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetterLower)) return null;
        var tag = parts.Length > 1 && parts[1].Length > 0 ? $"{code}-{parts[1]}" : code;
        return new SystemLanguage(code, tag);
    }

    private static SystemLanguage FromCulture(CultureInfo c) =>
        string.IsNullOrEmpty(c.Name) ? English : new SystemLanguage(c.TwoLetterISOLanguageName, c.Name);
}
