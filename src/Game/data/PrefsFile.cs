using System.Globalization;
using System.Text;
using Blokari.Engine.Platform;

namespace Vexel.Prefs;

/// <summary>
/// The store's file on disk. A save writes a temporary file beside it, flushes it to the disk, renames it
/// over the old one and flushes the folder, so a crash or a power cut at any moment leaves either the old
/// file or the new one, never a part; a save that fails leaves no temporary file behind.
/// </summary>
internal static class PrefsFile
{
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Write(string path, string content)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(content));
                stream.Flush(flushToDisk: true);
            }
            FileDurability.ReplaceDurably(temp, path);
        }
        catch
        {
            if (File.Exists(temp))
            {
                try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file (or a folder standing where the file belongs) aside under a name of its own, never
    /// over an earlier one, and returns that name.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + CorruptInfix + stamp;
        for (int n = 2; Path.Exists(aside); n++) aside = path + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        FileDurability.FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return aside;
    }
}
