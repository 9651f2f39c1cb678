/*
 * Checks how config bytes become a record, first by decoding byte arrays directly, then by loading
 * a resource on a running host. The direct tests need no host, since VexelConfig.Read takes the
 * bytes and gives null when it cannot decode them. The loading tests work in a temporary resource
 * folder of their own and go through Load, which drives frames until Init calls back. The loaded
 * config is held in statics, so a second Load in one test starts from what the first one left.
 */
using Blokari.Engine;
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
        // 0x0A opens field 1 as length-delimited and 0x05 promises five bytes, but only 0x38
        // follows. Decompression succeeds, so the null comes from the protocol buffer step.
        Assert.Null(VexelConfig.Read(Zlib([0x0A, 0x05, 0x38])));
    }

    private static byte[] Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray, because the compressor writes the end of its data
        // only when disposed.
        using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }
}

[Collection(Blokari.Game.Tests.util.MainThreadCollection.Name)]
public sealed class VexelConfigLoadTests : IDisposable
{
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "blokari-res-" + Guid.NewGuid().ToString("N"));
    private readonly Blokari.Game.Tests.util.MainThread _main;

    public VexelConfigLoadTests()
    {
        Directory.CreateDirectory(Path.Combine(_resources, "Data"));
        _main = new Blokari.Game.Tests.util.MainThread(resourceRoot: _resources);
    }

    public void Dispose()
    {
        _main.Dispose();
        Directory.Delete(_resources, recursive: true);
    }

    private void Load()
    {
        // Without the unload, a later Load in the same test could be answered with the resource
        // read before the file was rewritten or deleted.
        _main.Host.World.Resources.Unload(VexelConfig.ResourcePath);
        int completed = 0;
        VexelConfig.Instance!.Init(() => completed++);
        Assert.Equal(0, completed); // the resource arrives on a later frame
        _main.PumpUntil(() => completed > 0);
        // Init must call back once whether the resource is good, unreadable or missing; two more
        // frames let a second call show itself.
        _main.Host.StepFrames(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Loads_asynchronously_and_keeps_the_last_good_record_when_the_next_is_unreadable_or_missing()
    {
        _main.Faults.Expect("VexelConfig: \"Data/GameConfig\" cannot be read");
        _main.Faults.Expect("VexelConfig: the resource \"Data/GameConfig\" is missing");
        string file = Path.Combine(_resources, "Data", "GameConfig.bytes");
        var good = new GameConfigAll { constants = new GameConfigConstant() };
        // An unknown field gives the record content to compare, and it has to survive encoding and
        // loading.
        good.constants.UnknownFields.Add(ProtoUnknownField.Varint(3, 42));
        File.WriteAllBytes(file, GameConfigCodec.Encode(good));
        Load();
        Assert.Equal(good.ToByteArray(), VexelConfig.getConfig()!.ToByteArray());
        Assert.Same(VexelConfig.ConfigAll!.constants, VexelConfig.Const);

        File.WriteAllBytes(file, [1, 2, 3]);
        Load();
        Assert.Equal(good.ToByteArray(), VexelConfig.getConfig()!.ToByteArray());
        Assert.True(_main.Logged(Blokari.Engine.Platform.LogLevel.Error, "\"Data/GameConfig\" cannot be read"));

        File.Delete(file);
        Load();
        Assert.NotNull(VexelConfig.getConfig());
        Assert.True(_main.Logged(Blokari.Engine.Platform.LogLevel.Error, "the resource \"Data/GameConfig\" is missing"));
    }

    [Fact]
    public void Without_a_resource_there_is_no_record()
    {
        _main.Faults.Expect("VexelConfig: the resource \"Data/GameConfig\" is missing");
        Load();
        Assert.Null(VexelConfig.getConfig());
        Assert.Null(VexelConfig.Const);
    }
}
