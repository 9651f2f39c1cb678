using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Html;

/// <summary>
/// The lines of two texts that differ, as a table: removed lines marked "−", added ones "+", and a few unchanged
/// lines around each change for context (the marks and words carry it, never colour alone).
/// </summary>
public static class TextDiff
{
    private const int Context = 3;

    // The table of common subsequences is lines × lines; past this the change is summarised by the caller.
    private const long MaxCells = 4_000_000;

    public enum Change { Same, Removed, Added }

    /// <summary>Every line of both texts in order with its change, or null when the texts are too long to compare line by line.</summary>
    public static List<(Change Change, string Line)>? Lines(string before, string after)
    {
        string[] a = before.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string[] b = after.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if ((long)a.Length * b.Length > MaxCells)
            return null;
        // common[i, j]: the longest common subsequence of a[i..] and b[j..].
        var common = new int[a.Length + 1, b.Length + 1];
        for (int i = a.Length - 1; i >= 0; i--)
            for (int j = b.Length - 1; j >= 0; j--)
                common[i, j] = a[i] == b[j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
        var lines = new List<(Change, string)>();
        int x = 0, y = 0;
        while (x < a.Length || y < b.Length)
        {
            if (x < a.Length && y < b.Length && a[x] == b[y])
            {
                lines.Add((Change.Same, a[x++]));
                y++;
            }
            else if (y < b.Length && (x == a.Length || common[x, y + 1] >= common[x + 1, y]))
                lines.Add((Change.Added, b[y++]));
            else
                lines.Add((Change.Removed, a[x++]));
        }
        return lines;
    }

    /// <summary>The differing lines with their context as a table; "no change" when the texts are the same.</summary>
    public static Markup Render(List<(Change Change, string Line)> lines)
    {
        if (lines.All(l => l.Change == Change.Same))
            return H($"""<p class="muted">No line changes.</p>""");
        var shown = new bool[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Change == Change.Same)
                continue;
            for (int k = Math.Max(0, i - Context); k <= Math.Min(lines.Count - 1, i + Context); k++)
                shown[k] = true;
        }
        var rows = new List<Markup>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (!shown[i])
            {
                int start = i;
                while (i + 1 < lines.Count && !shown[i + 1])
                    i++;
                rows.Add(H($"""<tr class="skip"><td></td><td class="muted">… {i - start + 1} unchanged line(s)</td></tr>"""));
                continue;
            }
            (Change change, string line) = lines[i];
            rows.Add(change switch
            {
                Change.Removed => H($"""<tr class="removed"><td aria-label="removed">−</td><td><pre>{line}</pre></td></tr>"""),
                Change.Added => H($"""<tr class="added"><td aria-label="added">+</td><td><pre>{line}</pre></td></tr>"""),
                _ => H($"""<tr><td></td><td><pre>{line}</pre></td></tr>"""),
            });
        }
        return H($"""<div class="scroll"><table class="diff"><tbody>{Join(rows, r => r)}</tbody></table></div>""");
    }
}
