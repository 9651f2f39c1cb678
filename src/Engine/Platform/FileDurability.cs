using System.Runtime.InteropServices;

namespace Blokari.Engine.Platform;

/// <summary>
/// Makes a rename that replaced a file survive a power cut: the file's data is flushed before the rename, and
/// the folder that holds the new name is flushed after it (on Linux a rename is only durable once its directory is).
/// </summary>
public static partial class FileDurability
{
    private const int ReadOnly = 0, Directory = 0x10000; // O_RDONLY, O_DIRECTORY (Linux)

    /// <summary>Flushes the folder's entries to the disk; false where that cannot be done (the rename still stands).</summary>
    public static bool FlushDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = open(folder, ReadOnly | Directory);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Replaces <paramref name="path"/> by <paramref name="temp"/> (already flushed) and flushes the folder.</summary>
    public static void ReplaceDurably(string temp, string path)
    {
        File.Move(temp, path, overwrite: true);
        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
