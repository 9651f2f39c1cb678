using System.Runtime.InteropServices;

namespace Blokari.Engine.Platform;

/// <summary>
/// Makes a rename that replaced a file survive a power cut: the file's data is flushed before the rename, and
/// the folder that holds the new name is flushed after it (on Linux a rename is only durable once its directory is).
/// </summary>
public static partial class FileDurability
{
    private const int ReadOnly = 0, DirectoryOnly = 0x10000; // O_RDONLY, O_DIRECTORY (Linux)

    /// <summary>Flushes the folder's entries to the disk; false where that cannot be done (the rename still stands).</summary>
    public static bool FlushDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            int fd = open(folder, ReadOnly | DirectoryOnly);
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

    /// <summary>The temporary file beside a file being written: "NAME.tmp".</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="content"/> as the whole file: into a temporary file beside it, flushed to the disk, then
    /// renamed over the old one and the folder flushed. A crash at any moment leaves the old file or the new one,
    /// never a part; a write that fails leaves the old file and no temporary one.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteDurably(string path, ReadOnlySpan<byte> content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
