using System.IO.Compression;

namespace Vexel;

/// <summary>The resource form of <see cref="GameConfigAll"/>: the protocol buffer inside a zlib stream.</summary>
public static class GameConfigCodec
{
    /// <summary>Inflates and parses; throws <see cref="InvalidDataException"/> or <see cref="ProtoFormatException"/> on bad input.</summary>
    public static GameConfigAll Decode(byte[] resourceBytes)
    {
        // An empty file is no zlib stream, though the inflater would read it as one of nothing.
        if (resourceBytes.Length == 0) throw new InvalidDataException("the resource is empty");
        using var inflated = ZipUtils.InflateZlib(resourceBytes);
        return GameConfigAll.Parse(inflated.GetBuffer().AsSpan(0, (int)inflated.Length));
    }

    public static byte[] Encode(GameConfigAll record)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(record.ToByteArray());
        return output.ToArray();
    }
}
