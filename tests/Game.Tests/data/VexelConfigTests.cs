using Vexel;

namespace Blokari.Game.Tests.data;

public class VexelConfigTests
{
    [Fact]
    public void The_shipped_game_config_is_a_zlib_protocol_buffer_with_constants()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "GameConfig.bytes"));
        var record = VexelConfig.Read(bytes);
        Assert.NotNull(record);
        Assert.NotNull(record!.constants);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    public void Bytes_that_cannot_be_read_give_no_record(byte[] bytes)
    {
        Assert.Null(VexelConfig.Read(bytes));
    }

    [Fact]
    public void A_truncated_protocol_buffer_inside_good_zlib_gives_no_record()
    {
        Assert.Null(VexelConfig.Read(Zlib([0x0A, 0x05, 0x38])));
    }

    private static byte[] Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }
}
