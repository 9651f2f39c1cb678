namespace Vexel;

/// <summary>
/// Reads the protocol-buffer encoding from a byte buffer: tags, varints, fixed32/64 and
/// length-delimited values. Fields the caller does not know are captured whole with <see cref="ReadUnknown"/>.
/// Every malformed input ends in a <see cref="ProtoFormatException"/>.
/// </summary>
public ref struct ProtoReader
{
    private const int MaxGroupDepth = 64;
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public ProtoReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public bool IsAtEnd => _pos >= _data.Length;

    /// <summary>Reads the next tag; false at the end of the buffer.</summary>
    public bool TryReadTag(out int number, out ProtoWireType wireType)
    {
        number = 0;
        wireType = 0;
        if (IsAtEnd) return false;
        ulong tag = ReadVarint();
        int type = (int)(tag & 7);
        ulong field = tag >> 3;
        if (type > 5) throw new ProtoFormatException($"Invalid wire type {type} at byte {_pos}.");
        if (field < 1 || field > int.MaxValue >> 2) throw new ProtoFormatException($"Invalid field number {field} at byte {_pos}.");
        number = (int)field;
        wireType = (ProtoWireType)type;
        return true;
    }

    public ulong ReadVarint()
    {
        ulong result = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (IsAtEnd) throw new ProtoFormatException("Truncated varint.");
            byte b = _data[_pos++];
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new ProtoFormatException("Varint longer than 10 bytes.");
    }

    public uint ReadFixed32()
    {
        var s = Take(4);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s);
    }

    public ulong ReadFixed64()
    {
        var s = Take(8);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s);
    }

    /// <summary>Reads a length prefix and returns the payload it announces.</summary>
    public ReadOnlySpan<byte> ReadLengthDelimited()
    {
        ulong len = ReadVarint();
        if (len > (ulong)(_data.Length - _pos)) throw new ProtoFormatException($"Length {len} runs past the end of the buffer.");
        return Take((int)len);
    }

    /// <summary>Reads the value of a field whose tag was just read and keeps it as it was encoded.</summary>
    public ProtoUnknownField ReadUnknown(int number, ProtoWireType wireType)
    {
        int start = _pos;
        SkipValue(number, wireType, 0);
        return new ProtoUnknownField(number, wireType, _data[start.._pos].ToArray());
    }

    private void SkipValue(int number, ProtoWireType wireType, int depth)
    {
        switch (wireType)
        {
            case ProtoWireType.Varint: ReadVarint(); break;
            case ProtoWireType.Fixed64: Take(8); break;
            case ProtoWireType.Fixed32: Take(4); break;
            case ProtoWireType.LengthDelimited: ReadLengthDelimited(); break;
            case ProtoWireType.StartGroup: SkipGroup(number, depth + 1); break;
            default: throw new ProtoFormatException($"Unexpected end-group tag for field {number}.");
        }
    }

    private void SkipGroup(int number, int depth)
    {
        if (depth > MaxGroupDepth) throw new ProtoFormatException("Groups nested too deeply.");
        while (TryReadTag(out int inner, out var type))
        {
            if (type == ProtoWireType.EndGroup)
            {
                if (inner != number) throw new ProtoFormatException($"Group {number} closed by end-group {inner}.");
                return;
            }
            SkipValue(inner, type, depth);
        }
        throw new ProtoFormatException($"Group {number} is not closed.");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _data.Length - _pos) throw new ProtoFormatException("Truncated value.");
        var s = _data.Slice(_pos, count);
        _pos += count;
        return s;
    }
}
