using System.Text.RegularExpressions;

namespace Blokari.Game.Tests.Architecture;

/// <summary>
/// The floors docs/architecture.md gives a source tree: its folders bottom up, what each may use, and the upward
/// uses it names. A file belongs to the longest folder its path starts with.
/// </summary>
internal sealed partial class FloorMap
{
    private readonly List<string> _folders = [];
    private readonly Dictionary<string, HashSet<string>> _mayUse = new(StringComparer.Ordinal);
    private readonly HashSet<(string From, string To)> _named = [];

    public IReadOnlyList<string> Folders => _folders;
    public IReadOnlyCollection<(string From, string To)> Named => _named;

    /// <summary>The section "## <paramref name="tree"/>" of the document: its folder table and its list of upward uses.</summary>
    public static FloorMap Read(string document, string tree)
    {
        var map = new FloorMap();
        int start = document.IndexOf("## " + tree + "\n", StringComparison.Ordinal);
        if (start < 0)
            throw new InvalidDataException($"The architecture document has no section '{tree}'.");
        int end = document.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        string section = end < 0 ? document[start..] : document[start..end];
        foreach (string line in section.Split('\n'))
        {
            if (TableRow().Match(line) is { Success: true } row)
                map.AddFolder(row.Groups[1].Value, row.Groups[2].Value);
            else if (UpwardUse().Match(line) is { Success: true } use)
            {
                foreach (Match to in Quoted().Matches(use.Groups[2].Value))
                    map._named.Add((use.Groups[1].Value, to.Groups[1].Value));
            }
        }
        if (map._folders.Count == 0)
            throw new InvalidDataException($"The section '{tree}' lists no folders.");
        return map;
    }

    private void AddFolder(string folder, string mayUse)
    {
        string text = mayUse.Trim();
        var allowed = new HashSet<string>(StringComparer.Ordinal);
        if (text is "" or "everything" or "the folders listed before it")
            allowed.UnionWith(_folders);
        else if (text != "nothing")
        {
            foreach (string name in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                allowed.Add(name.Trim('`'));
        }
        if (text == "everything")
            allowed.Add("*");
        _folders.Add(folder);
        _mayUse[folder] = allowed;
    }

    /// <summary>The folder of a path relative to the tree's root ("reward/ui/withdraw/X.cs" → "reward/ui"); a file at the root belongs to <paramref name="rootFolder"/>.</summary>
    public string FolderOf(string relativePath, string rootFolder)
    {
        string path = relativePath.Replace('\\', '/');
        string? best = null;
        foreach (string folder in _folders)
        {
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && (best is null || folder.Length > best.Length))
                best = folder;
        }
        return best ?? (path.Contains('/') ? throw new InvalidDataException($"'{path}' lies in no folder the architecture document names.") : rootFolder);
    }

    /// <summary>Whether a file at <paramref name="fromPath"/> (in folder <paramref name="from"/>) may use something of folder <paramref name="to"/> at <paramref name="toPath"/>.</summary>
    public bool Allows(string from, string fromPath, string to, string toPath)
    {
        if (from == to || _mayUse[from].Contains(to) || _mayUse[from].Contains("*"))
            return true;
        // A named upward use may name a subfolder on either side ("framework/audio" → "ui").
        return _named.Any(n => Within(fromPath, n.From) && Within(toPath, n.To));
    }

    private static bool Within(string path, string folder) => path.StartsWith(folder + "/", StringComparison.Ordinal);

    // | `Folder` (`sub/`) | what it is | may use |   — the engine's table has the third column, the game's does not.
    [GeneratedRegex(@"^\|\s*`([a-zA-Z0-9/]+)`[^|]*\|[^|]*\|?\s*([^|]*)\|?\s*$")]
    private static partial Regex TableRow();

    // - `from` → `to`, `to2`: reason
    [GeneratedRegex(@"^- `([a-zA-Z0-9/]+)` → ((?:`[a-zA-Z0-9/]+`(?:, )?)+)")]
    private static partial Regex UpwardUse();

    [GeneratedRegex(@"`([a-zA-Z0-9/]+)`")]
    private static partial Regex Quoted();
}
