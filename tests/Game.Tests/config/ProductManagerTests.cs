/*
 * Covers how ProductManager turns product documents into a config record and which record wins:
 * the shipped one before a fetch, the remote one after a good fetch, and the shipped one again
 * when the fetch fails or its document is empty or unreadable. PhaseConfigStr is tested directly
 * on plain, enciphered and broken text. The fetch tests install a RemoteConfigService as
 * DefaultInstance and then call Fetch, which pumps the main thread until the callback has run. A
 * second class repeats the start with no resources, leaving only the built-in defaults.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

[Collection(MainThreadCollection.Name)]
public sealed class ProductManagerTests : IDisposable
{
    private readonly MainThread _main;

    public ProductManagerTests()
    {
        // The cipher settings are needed by encryptWithAES and by the deciphering path in
        // PhaseConfigStr.
        MainThread.ConfigureAes();
        _main = new MainThread();
    }

    public void Dispose()
    {
        _main.Dispose();
    }

    [Theory]
    [InlineData("""{"maxTurntableCount": 7}""")]
    [InlineData("  \n \r\n{\"maxTurntableCount\": 7}\n")]
    public void Plain_json_is_read_as_it_is(string text)
    {
        Assert.Equal(7, ProductManager.PhaseConfigStr(text)!.maxTurntableCount);
        // This line is logged when text has been deciphered, so its absence shows that leading
        // blanks and line breaks did not send plain JSON down the cipher path.
        Assert.False(_main.Logged(LogLevel.Debug, "abconfig jsonStr"));
    }

    [Fact]
    public void Enciphered_json_is_deciphered_first()
    {
        var cipher = AesUtil.encryptWithAES("""{"maxTurntableCount": 8, "EnableRed": true}""");
        var config = ProductManager.PhaseConfigStr(cipher)!;
        Assert.Equal(8, config.maxTurntableCount);
        Assert.True(config.EnableRed);
        Assert.True(_main.Logged(LogLevel.Debug, "abconfig jsonStr {\"maxTurntableCount\": 8"));
    }

    [Theory]
    [InlineData("definitely not a document")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"maxTurntableCount": "many"}""")]
    [InlineData("""{"AdConfigDic": {"lots": {}}}""")]
    [InlineData("null")]
    [InlineData("")]
    public void Unreadable_documents_give_no_record(string text)
    {
        // The rows fail at different points: not JSON, an array instead of an object, wrongly
        // typed fields, a JSON null and empty text. All of them must end in null and not in an
        // exception.
        _main.Faults.Expect("ProductManager: the product document is");
        Assert.Null(ProductManager.PhaseConfigStr(text));
    }

    [Fact]
    public void Before_the_fetch_the_config_is_the_shipped_record()
    {
        var config = ProductManager.Config;
        Assert.Same(ProductManager.Instance!.Default, config);
        Assert.Equal(20, config.maxTurntableCount);
        Assert.True(_main.Logged(LogLevel.Debug, "Produce:\n{"));
        Assert.False(ProductManager.Instance!.hasRemoteGetFinish);
    }

    private void Fetch()
    {
        bool done = false;
        ProductManager.Instance!.GetRemoteConfig(() => done = true);
        // The callback arrives while the main thread is pumped, so blocking here instead would
        // keep it from running.
        _main.PumpUntil(() => done);
        Assert.True(ProductManager.Instance!.hasRemoteGetFinish);
    }

    [Fact]
    public void A_remote_record_replaces_the_shipped_one()
    {
        // The value under the key is itself JSON held in a string, hence the escaped quotes: it is
        // parsed once as the service's document and again as the product record.
        using var server = LocalHttpServer.Answering(200,
            """{"fetchTimeMs": 1, "values": {"com_blokari_game_cfg_100": "{\"maxTurntableCount\": 33}"}}""");
        RemoteConfigService.DefaultInstance = new RemoteConfigService(server.BaseUrl);
        Fetch();
        Assert.Equal(33, ProductManager.Config.maxTurntableCount);
        Assert.Equal(33, Constant.MaxLuckyCount);
        Assert.True(_main.Logged(LogLevel.Debug, "abconfig ok {\"maxTurntableCount\": 33}"));
    }

    [Theory]
    [InlineData("""{"fetchTimeMs": 1, "values": {}}""", false)]
    [InlineData("""{"fetchTimeMs": 1, "values": {"com_blokari_game_cfg_100": "garbage"}}""", true)]
    public void An_empty_or_unreadable_remote_record_falls_back_to_the_shipped_one(string document, bool logsError)
    {
        // Expect only permits an error and does not demand it: the first row logs none and still
        // passes. The last assertion checks whether the error really appeared.
        _main.Faults.Expect("the remote product configuration cannot be read");
        _main.Faults.Expect("ProductManager: the product document is");
        using var server = LocalHttpServer.Answering(200, document);
        RemoteConfigService.DefaultInstance = new RemoteConfigService(server.BaseUrl);
        Fetch();
        Assert.Equal(20, ProductManager.Config.maxTurntableCount);
        Assert.Equal(logsError, _main.Logged(LogLevel.Error, "the remote product configuration cannot be read"));
    }

    [Fact]
    public void A_failed_fetch_falls_back_to_the_shipped_record()
    {
        // Without an address the fetch fails at once, so no server is needed.
        RemoteConfigService.DefaultInstance = new RemoteConfigService(null);
        Fetch();
        Assert.NotSame(ProductManager.Instance!.Default, ProductManager.Config); // a second parse of the shipped text
        Assert.Equal(20, ProductManager.Config.maxTurntableCount);
    }
}

[Collection(MainThreadCollection.Name)]
public sealed class ProductManagerWithoutResourceTests : IDisposable
{
    /// <summary>
    /// The random folder name makes sure that no resource can be found under the root.
    /// </summary>
    private readonly MainThread _main = new(resourceRoot: Path.Combine(Path.GetTempPath(), "blokari-no-resources-" + Guid.NewGuid().ToString("N")));

    public void Dispose()
    {
        _main.Dispose();
    }

    [Fact]
    public void A_missing_shipped_record_gives_the_built_in_defaults_with_an_error()
    {
        _main.Faults.Expect("the shipped product configuration cannot be read");
        _main.Faults.Expect("the resource \"product\" is missing");
        // The built-in default is also 20, the same as in the shipped record, so only the logged
        // error below tells the two apart.
        Assert.Equal(20, ProductManager.Config.maxTurntableCount);
        Assert.True(_main.Logged(LogLevel.Error, "the resource \"product\" is missing"));
    }
}
