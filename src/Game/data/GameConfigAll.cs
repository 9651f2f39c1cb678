namespace Vexel;

/// <summary>
/// The game-configuration record shipped as "Data/GameConfig". Field 1 is <see cref="constants"/>;
/// every other field is kept, so newer resources read and write back without loss.
/// </summary>
public sealed class GameConfigAll
{
    public const int ConstantsField = 1;

    /// <summary>Field 1; none when the record carries no constants.</summary>
    public GameConfigConstant? constants;

    public ProtoUnknownFieldSet UnknownFields { get; } = new();

    public static GameConfigAll Parse(ReadOnlySpan<byte> data)
    {
        var record = new GameConfigAll();
        var reader = new ProtoReader(data);
        while (reader.TryReadTag(out int number, out var wireType))
        {
            if (number == ConstantsField && wireType == ProtoWireType.LengthDelimited)
            {
                var parsed = GameConfigConstant.Parse(reader.ReadLengthDelimited());
                // A message field seen twice merges, as the encoding prescribes.
                if (record.constants is null) record.constants = parsed;
                else record.constants.MergeFrom(parsed);
            }
            else
            {
                record.UnknownFields.Add(reader.ReadUnknown(number, wireType));
            }
        }
        return record;
    }

    public byte[] ToByteArray()
    {
        var writer = new ProtoWriter();
        if (constants is not null)
        {
            writer.WriteTag(ConstantsField, ProtoWireType.LengthDelimited);
            writer.WriteLengthDelimited(constants.ToByteArray());
        }
        UnknownFields.WriteTo(writer);
        return writer.ToArray();
    }
}

/// <summary>The constants of the game configuration: no fields of its own, everything it carries is kept.</summary>
public sealed class GameConfigConstant
{
    public ProtoUnknownFieldSet UnknownFields { get; } = new();

    public static GameConfigConstant Parse(ReadOnlySpan<byte> data)
    {
        var record = new GameConfigConstant();
        var reader = new ProtoReader(data);
        while (reader.TryReadTag(out int number, out var wireType))
            record.UnknownFields.Add(reader.ReadUnknown(number, wireType));
        return record;
    }

    public void MergeFrom(GameConfigConstant other) => UnknownFields.AddRange(other.UnknownFields);

    public byte[] ToByteArray()
    {
        var writer = new ProtoWriter();
        UnknownFields.WriteTo(writer);
        return writer.ToArray();
    }
}
