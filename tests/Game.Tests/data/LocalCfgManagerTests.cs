/*
 * Checks how settings are laid over the JSON key texts. The first class calls
 * KeyConfigSettings.Apply on literal texts and needs no setup, while the second reads the loaded
 * result through LocalCfgManager. The load tests build a MainThread first, with settings or with a
 * resource root, and only then ask for the singleton. They belong to the main-thread collection,
 * so xUnit does not run them beside other classes of that collection.
 */
using System.Text.Json.Nodes;
using Vexel;

namespace Blokari.Game.Tests.data;

public class LocalCfgManagerTests
{
    private static KeyValuePair<string, string> S(string k, string v) => new(k, v);

    [Fact]
    public void Settings_replace_keys_of_the_shipped_text_keeping_their_types()
    {
        const string shipped = """{"EnableHostedSDK": true, "HOSTED_URL": "", "Retries": 3, "HOSTED_APPCODE": "blokari"}""";
        // Values arrive as strings and take the JSON kind already under their key: "false" becomes
        // a boolean and "5" a number. AttributionApiKey is not in the shipped text and is added as
        // a string.
        var text = KeyConfigSettings.Apply(shipped,
            [S("EnableHostedSDK", "false"), S("HOSTED_URL", "http://127.0.0.1:5000/"), S("Retries", "5"), S("AttributionApiKey", "k")], "keyConfig");
        var json = JsonNode.Parse(text)!.AsObject();
        Assert.False(json["EnableHostedSDK"]!.GetValue<bool>());
        Assert.Equal("http://127.0.0.1:5000/", json["HOSTED_URL"]!.GetValue<string>());
        Assert.Equal(5, json["Retries"]!.GetValue<int>());
        Assert.Equal("blokari", json["HOSTED_APPCODE"]!.GetValue<string>());
        Assert.Equal("k", json["AttributionApiKey"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("{\"a\": 1}")]
    [InlineData("plain key text")]
    [InlineData("[1, 2]")]
    public void Text_is_kept_as_it_is_without_settings_or_when_it_is_no_object(string shipped)
    {
        Assert.Equal(shipped, KeyConfigSettings.Apply(shipped, [], "x"));
        // The object text is left out because a setting would change it; the other two have no
        // object to put the key in.
        if (!shipped.StartsWith('{')) Assert.Equal(shipped, KeyConfigSettings.Apply(shipped, [S("a", "2")], "x"));
    }

    [Fact]
    public void A_setting_that_does_not_fit_the_type_is_taken_as_text()
    {
        var json = JsonNode.Parse(KeyConfigSettings.Apply("""{"On": true}""", [S("On", "maybe")], "x"))!;
        Assert.Equal("maybe", json["On"]!.GetValue<string>());
    }
}

[Collection(Blokari.Game.Tests.util.MainThreadCollection.Name)]
public sealed class LocalCfgManagerLoadTests
{
    [Fact]
    public void The_shipped_key_texts_are_loaded_with_their_settings_applied()
    {
        // The part before the colon selects the text: KeyConfig reaches GetConfigCfg, AdKeyConfig
        // reaches GetAdKeyConfigCfg.
        using var main = new Blokari.Game.Tests.util.MainThread(new Dictionary<string, string?>
        {
            ["KeyConfig:HOSTED_URL"] = "http://127.0.0.1:9/ingest",
            ["AdKeyConfig:appKey"] = "from-settings",
        });
        var cfg = LocalCfgManager.GetSingleton();
        Assert.Equal("http://127.0.0.1:9/ingest", JsonNode.Parse(cfg.GetConfigCfg()!)!["HOSTED_URL"]!.GetValue<string>());
        Assert.True(JsonNode.Parse(cfg.GetConfigCfg()!)!["EnableHostedSDK"]!.GetValue<bool>());
        Assert.Equal("from-settings", JsonNode.Parse(cfg.GetAdKeyConfigCfg()!)!["appKey"]!.GetValue<string>());
    }

    [Fact]
    public void Missing_key_texts_leave_the_fields_without_text()
    {
        // The random folder name is never created, so both resources are missing.
        using var main = new Blokari.Game.Tests.util.MainThread(resourceRoot: Path.Combine(Path.GetTempPath(), "blokari-none-" + Guid.NewGuid().ToString("N")));
        main.Faults.Expect("LocalCfgManager: the resource \"keyConfig\" is missing");
        main.Faults.Expect("LocalCfgManager: the resource \"adKeyConfig\" is missing");
        var cfg = LocalCfgManager.GetSingleton();
        Assert.Null(cfg.keyConfig);
        Assert.Null(cfg.adKeyConfig);
        Assert.True(main.Logged(Blokari.Engine.Platform.LogLevel.Error, "the resource \"keyConfig\" is missing"));
    }
}
