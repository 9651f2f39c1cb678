namespace Vexel;

/// <summary>Path and file helpers of the download caches.</summary>
public static class IOUtil
{
    /// <summary>Joins the segments and turns every backslash into a forward slash; no segments give no path.</summary>
    public static string? GetCombinePath(params string?[]? segments)
    {
        if (segments is null || segments.Length == 0) return null;
        string path = string.Empty;
        foreach (var segment in segments)
            path = Path.Combine(path, segment ?? string.Empty);
        return path.Replace('\\', '/');
    }

    /// <summary>
    /// Writes the bytes to the file, creating its folder when missing and replacing an existing file.
    /// The bytes go to a temporary file beside it first and are moved over the old one, so a reader
    /// never sees a half-written file and two writers of one path cannot interleave.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
