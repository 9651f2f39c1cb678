namespace Blokari.Engine.Resources;

/// <summary>Resource paths: relative, '/'-separated, without extension; never leaving the resource folder.</summary>
internal static class ResourcePath
{
    /// <summary>The canonical form of a path, or null when it is empty, rooted or climbs out with "..".</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim().Trim('/');
        if (p.Length == 0 || Path.IsPathRooted(p) || p.Contains(':')) return null;
        foreach (var part in p.Split('/'))
            if (part is ".." or "." || part.Length == 0) return null;
        return p;
    }

    /// <summary>The file for a path: the path itself when it names a file, else the first candidate extension that exists.</summary>
    public static string? FindFile(string root, string path, ReadOnlySpan<string> extensions, bool anyExtension)
    {
        var basePath = Path.Combine(root, path);
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        if (!anyExtension) return null;
        if (File.Exists(basePath)) return basePath;
        var dir = Path.GetDirectoryName(basePath);
        if (dir is null || !Directory.Exists(dir)) return null;
        string? best = null;
        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(basePath) + ".*"))
            if (!f.EndsWith(".meta", StringComparison.OrdinalIgnoreCase) && (best is null || string.CompareOrdinal(f, best) < 0)) best = f;
        return best;
    }
}
