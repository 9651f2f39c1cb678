using System.Text.RegularExpressions;

namespace Blokari.LangGen;

/// <summary>What every set of tables must satisfy before it ships.</summary>
public static partial class TableCheck
{
    // The game's loader rewrites these in every text (escapes, "<r>" as a line break, double spaces);
    // a source text holding one would not show as written. Line breaks are written as real ones.
    private static readonly string[] Rewritten = ["&#39;", "&amp;", "&quot;", "&apos;", "&lt;", "&gt;", "<R>", "<r>", "  "];

    [GeneratedRegex(@"%[A-Za-z_][A-Za-z0-9_]*%|\{[0-9]+\}")]
    private static partial Regex Parameter();

    /// <summary>The problems found, one line each; none when the tables may ship.</summary>
    public static List<string> Problems(IReadOnlyList<SourceTable> tables)
    {
        var problems = new List<string>();
        if (tables.Count == 0) return ["no language tables"];
        var first = tables[0];
        var reference = first.Texts.ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);
        foreach (var table in tables)
        {
            var texts = table.Texts.ToDictionary(t => t.Key, t => t.Value, StringComparer.Ordinal);
            foreach (var other in tables)
                if (!texts.ContainsKey(other.Code)) problems.Add($"{table.Code}: no display name for \"{other.Code}\"");
            foreach (var key in reference.Keys)
                if (!texts.ContainsKey(key)) problems.Add($"{table.Code}: missing \"{key}\"");
            foreach (var (key, text) in texts)
            {
                if (!reference.TryGetValue(key, out var refText))
                {
                    problems.Add($"{table.Code}: \"{key}\" is not in {first.Code}");
                    continue;
                }
                if (text.Length == 0) problems.Add($"{table.Code}: \"{key}\" is empty");
                else if (text.Trim() != text) problems.Add($"{table.Code}: \"{key}\" begins or ends with white space");
                foreach (var seq in Rewritten)
                    if (text.Contains(seq, StringComparison.Ordinal)) problems.Add($"{table.Code}: \"{key}\" holds \"{seq}\", which the game would rewrite");
                if (table.Code == "zh" && IsChinese(key) && text != key)
                    problems.Add($"zh: \"{key}\" is a Chinese text used as its own key; its zh text must be the key itself");
                var want = Parameters(refText);
                var have = Parameters(text);
                if (want != have) problems.Add($"{table.Code}: \"{key}\" has parameters [{have}], {first.Code} has [{want}]");
            }
        }
        return problems;
    }

    private static bool IsChinese(string key)
    {
        foreach (var c in key)
            if (c is >= '\u4e00' and <= '\u9fff') return true;
        return false;
    }

    /// <summary>The parameters of a text ("%name%", "{0}"), sorted, as one line.</summary>
    public static string Parameters(string text)
    {
        var found = Parameter().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);
        return string.Join(" ", found);
    }
}
