namespace Blokari.Engine.Resources;

/// <summary>
/// The bytes of font files, one copy per file however many font chains name it: the Chinese fallback face (4 MB)
/// ends both the regular and the bold chain, and the rasteriser only reads the bytes. Held weakly, so a face goes
/// with the last font that uses it; a file changed since (another length or write time) is read again.
/// Safe on any thread: two chains decoded at once on two workers still read the file once.
/// </summary>
internal static class FontFaceFiles
{
    private sealed record Entry(long Length, DateTime WrittenUtc, WeakReference<byte[]> Bytes);

    private static readonly Dictionary<string, Entry> Read = new(StringComparer.Ordinal);

    /// <param name="path">A full path.</param>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] Load(string path)
    {
        lock (Read)
        {
            var file = new FileInfo(path);
            if (Read.TryGetValue(path, out var entry) && entry.Length == file.Length && entry.WrittenUtc == file.LastWriteTimeUtc
                && entry.Bytes.TryGetTarget(out var shared))
                return shared;
            var bytes = File.ReadAllBytes(path);
            Read[path] = new Entry(bytes.Length, file.LastWriteTimeUtc, new WeakReference<byte[]>(bytes));
            return bytes;
        }
    }
}
