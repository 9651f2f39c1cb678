/*
 * Checks that game configuration records survive decoding and encoding without losing fields the
 * classes do not know. Hand-written protobuf bytes go either straight into `GameConfigAll.Parse`
 * or, wrapped in zlib, through GameConfigCodec, and the result is compared byte for byte. The two
 * layers fail with different exceptions, which the last tests tell apart.
 */
using System.IO.Compression;
using Vexel;

namespace Blokari.Game.Tests.data;

public class GameConfigCodecTests
{
    /// <summary>
    /// The inner using closes the compressor before `ToArray`, since the last block and the
    /// checksum are written only on closing; leaveOpen keeps the memory stream usable.
    /// </summary>
    private static byte[] Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    // constants { 7: varint 150, 8: "hi", 9: fixed32 }, then top-level 5: fixed64 and a group 6 { 1: varint 1 }.
    private static readonly byte[] WithUnknownFields =
    [
        0x0A, 0x0C, 0x38, 0x96, 0x01, 0x42, 0x02, 0x68, 0x69, 0x4D, 0x01, 0x02, 0x03, 0x04,
        0x29, 1, 2, 3, 4, 5, 6, 7, 8,
        0x33, 0x08, 0x01, 0x34,
    ];

    [Fact]
    public void Unknown_fields_are_kept_and_written_back_byte_for_byte()
    {
        var record = GameConfigCodec.Decode(Zlib(WithUnknownFields));
        Assert.NotNull(record.constants);
        // The numbers must come in wire order, as writing them in another order would change the
        // bytes.
        Assert.Equal([7, 8, 9], record.constants!.UnknownFields.Fields.Select(f => f.Number));
        Assert.Equal([5, 6], record.UnknownFields.Fields.Select(f => f.Number));
        Assert.Equal(ProtoWireType.StartGroup, record.UnknownFields.Fields[1].WireType);

        Assert.Equal(WithUnknownFields, record.ToByteArray());
        Assert.Equal(WithUnknownFields, GameConfigAll.Parse(GameConfigAll.Parse(WithUnknownFields).ToByteArray()).ToByteArray());
        Assert.Equal(WithUnknownFields, GameConfigCodec.Decode(GameConfigCodec.Encode(record)).ToByteArray());
    }

    [Fact]
    public void Empty_message_has_no_constants_and_a_repeated_constants_field_merges()
    {
        Assert.Null(GameConfigAll.Parse([]).constants);
        // Two fields 1, each two bytes long and holding field 7, with values 1 and 2. Merging
        // keeps both inner fields, so they are written back as one field 1 of length 4.
        var merged = GameConfigAll.Parse([0x0A, 0x02, 0x38, 0x01, 0x0A, 0x02, 0x38, 0x02]);
        Assert.Equal(2, merged.constants!.UnknownFields.Count);
        Assert.Equal([0x0A, 0x04, 0x38, 0x01, 0x38, 0x02], merged.ToByteArray());
    }

    [Fact]
    public void Field_one_of_another_wire_type_is_kept_as_unknown()
    {
        // 0x08 is field 1 as a varint, while constants is length-delimited (0x0A), so it must not
        // be read as constants.
        var record = GameConfigAll.Parse([0x08, 0x05]);
        Assert.Null(record.constants);
        Assert.Equal([0x08, 0x05], record.ToByteArray());
    }

    [Theory]
    [InlineData(new byte[] { 0x0A, 0x05, 0x38 })]             // length past the end
    [InlineData(new byte[] { 0x38 })]                          // tag without value
    [InlineData(new byte[] { 0x38, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })] // varint over 10 bytes
    [InlineData(new byte[] { 0x0F })]                          // wire type 7
    [InlineData(new byte[] { 0x00, 0x01 })]                    // field number 0
    [InlineData(new byte[] { 0x33, 0x08, 0x01 })]              // group not closed
    [InlineData(new byte[] { 0x33, 0x3C })]                    // group closed by another number
    [InlineData(new byte[] { 0x34 })]                          // end-group without start
    [InlineData(new byte[] { 0x2D, 0x01, 0x02 })]              // truncated fixed32
    public void Malformed_buffers_fail_with_a_format_error(byte[] data)
    {
        // The bytes skip zlib, so the error comes from the protobuf reader itself.
        Assert.Throws<ProtoFormatException>(() => GameConfigAll.Parse(data));
    }

    [Fact]
    public void Bytes_that_are_not_zlib_fail_with_invalid_data()
    {
        Assert.Throws<InvalidDataException>(() => GameConfigCodec.Decode([1, 2, 3, 4, 5]));
    }
}
