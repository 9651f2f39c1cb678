using System.Buffers.Binary;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Checks a font file's table directory before the rasteriser sees it. The rasteriser trusts the
/// offsets it finds and reads past the end of a truncated or foreign file, which would end the process.
/// </summary>
internal static class TrueTypeHeader
{
    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Null when the file's first font has a whole table directory with the tables text needs; else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return $"{file.Length} bytes is too short for a font file";
        int start = 0;
        if (Tag(file, 0) == "ttcf")
        {
            // A collection: the first font's directory is where its first offset points.
            if (file.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(file[8..]) == 0) return "the font collection lists no fonts";
            long first = BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
            if (first > file.Length - 12) return "the font collection points past the end of the file";
            start = (int)first;
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file[start..]);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        long directoryEnd = start + 12L + 16L * tables;
        if (tables == 0 || directoryEnd > file.Length) return "its table directory is cut short";
        Span<bool> found = stackalloc bool[RequiredTables.Length];
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(start + 12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            var tag = Tag(record, 0);
            if (offset + length > file.Length) return $"its table '{tag}' lies past the end of the file";
            int required = Array.IndexOf(RequiredTables, tag);
            if (required >= 0) found[required] = true;
        }
        for (int i = 0; i < found.Length; i++)
            if (!found[i]) return $"it has no '{RequiredTables[i]}' table";
        return null;
    }

    private static string Tag(ReadOnlySpan<byte> bytes, int at) =>
        string.Create(4, bytes.Slice(at, 4).ToArray(), static (chars, b) => { for (int i = 0; i < 4; i++) chars[i] = (char)b[i]; });
}
