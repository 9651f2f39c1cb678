/*
 * Appends each encoded value to one in-memory stream in call order, so a caller writes a field's
 * tag, then its value, and finally collects the bytes with ToArray.
 */
namespace Vexel;

/// <summary>Writes the protocol-buffer encoding into a growing buffer.</summary>
public sealed class ProtoWriter
{
    private readonly MemoryStream _buffer = new();

    /// <summary>
    /// The low three bits hold the wire type: field 1, length-delimited, gives 1 * 8 + 2 = 10.
    /// </summary>
    public void WriteTag(int number, ProtoWireType wireType) => WriteVarint(((ulong)number << 3) | (uint)wireType);

    public void WriteVarint(ulong value)
    {
        // Seven bits go out per byte, lowest first, with the top bit meaning more follow: 300
        // becomes AC 02.
        while (value >= 0x80)
        {
            _buffer.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        _buffer.WriteByte((byte)value);
    }

    public void WriteFixed32(uint value)
    {
        Span<byte> s = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(s, value);
        _buffer.Write(s);
    }

    public void WriteFixed64(ulong value)
    {
        Span<byte> s = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(s, value);
        _buffer.Write(s);
    }

    public void WriteLengthDelimited(ReadOnlySpan<byte> payload)
    {
        WriteVarint((ulong)payload.Length);
        _buffer.Write(payload);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes) => _buffer.Write(bytes);

    public byte[] ToArray() => _buffer.ToArray();
}
