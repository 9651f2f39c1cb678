namespace Vexel;

/// <summary>Wire types of the protocol-buffer encoding.</summary>
public enum ProtoWireType
{
    Varint = 0,
    Fixed64 = 1,
    LengthDelimited = 2,
    StartGroup = 3,
    EndGroup = 4,
    Fixed32 = 5,
}

/// <summary>A protocol buffer that cannot be decoded (truncated, over-long varint, bad tag …).</summary>
public sealed class ProtoFormatException(string message) : Exception(message);

/// <summary>
/// A field that the reading message does not know. Its value is kept exactly as it was encoded
/// (the bytes after the tag), so writing the message again gives it back unchanged.
/// </summary>
public sealed class ProtoUnknownField
{
    public ProtoUnknownField(int number, ProtoWireType wireType, byte[] rawValue)
    {
        if (number < 1) throw new ArgumentOutOfRangeException(nameof(number), number, "Field numbers start at 1.");
        Number = number;
        WireType = wireType;
        RawValue = rawValue;
    }

    public int Number { get; }
    public ProtoWireType WireType { get; }

    /// <summary>The encoded value: a varint, 4 or 8 bytes, a length prefix with its payload, or a group's body with its end tag.</summary>
    public byte[] RawValue { get; }

    public static ProtoUnknownField Varint(int number, ulong value)
    {
        var w = new ProtoWriter();
        w.WriteVarint(value);
        return new ProtoUnknownField(number, ProtoWireType.Varint, w.ToArray());
    }

    public static ProtoUnknownField Fixed32(int number, uint value)
    {
        var w = new ProtoWriter();
        w.WriteFixed32(value);
        return new ProtoUnknownField(number, ProtoWireType.Fixed32, w.ToArray());
    }

    public static ProtoUnknownField Fixed64(int number, ulong value)
    {
        var w = new ProtoWriter();
        w.WriteFixed64(value);
        return new ProtoUnknownField(number, ProtoWireType.Fixed64, w.ToArray());
    }

    public static ProtoUnknownField Bytes(int number, ReadOnlySpan<byte> payload)
    {
        var w = new ProtoWriter();
        w.WriteLengthDelimited(payload);
        return new ProtoUnknownField(number, ProtoWireType.LengthDelimited, w.ToArray());
    }
}

/// <summary>Fields kept for a message that it does not know, in the order they were read.</summary>
public sealed class ProtoUnknownFieldSet
{
    private readonly List<ProtoUnknownField> _fields = new();

    public IReadOnlyList<ProtoUnknownField> Fields => _fields;
    public int Count => _fields.Count;

    public void Add(ProtoUnknownField field) => _fields.Add(field);

    public void AddRange(ProtoUnknownFieldSet other) => _fields.AddRange(other._fields);

    public void WriteTo(ProtoWriter writer)
    {
        foreach (var f in _fields)
        {
            writer.WriteTag(f.Number, f.WireType);
            writer.WriteRaw(f.RawValue);
        }
    }
}
