using System.Globalization;
using Blokari.Engine.Platform;

namespace Vexel.Prefs;

/// <summary>
/// The store's file on disk beyond its writing (<see cref="FileDurability.WriteDurably"/>): an unreadable one
/// is moved aside, never written over.
/// </summary>
internal static class PrefsFile
{
    public const string CorruptInfix = ".corrupt-";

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
