/*
 * Guards the product.json that is copied to the test output against drifting from the
 * ProductConfig class. One test compares the file's keys with the serializer's view of the class,
 * the other compares the deserialized values with those of a new ProductConfig. A change to a
 * default or a property therefore has to be made in both places.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

public class ShippedProductTests
{
    private static string ShippedText() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "product.json"));

    [Fact]
    public void The_shipped_record_is_plain_json_with_every_key_of_the_record()
    {
        var text = ShippedText();
        Assert.True(ConfigJson.LooksLikeJson(text));
        var json = JsonNode.Parse(text)!.AsObject();
        // Copies the real options but resolves types by reflection, so the property names come out
        // as the serializer would write them.
        var contract = new JsonSerializerOptions(ConfigJson.Options) { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };
        var keys = contract.GetTypeInfo(typeof(ProductConfig)).Properties.Select(p => p.Name).ToList();
        // Pins the number of keys; adding or removing a property of ProductConfig means changing
        // it here too.
        Assert.Equal(16, keys.Count);
        Assert.All(keys, key => Assert.True(json.ContainsKey(key), $"\"{key}\" is missing"));
        Assert.All(json, pair => Assert.NotNull(pair.Value));
    }

    [Fact]
    public void The_shipped_record_holds_the_defaults()
    {
        var shipped = JsonSerializer.Deserialize<ProductConfig>(ShippedText(), ConfigJson.Options)!;
        var defaults = new ProductConfig();
        Assert.Equal(Scalars(defaults), Scalars(shipped));
        Assert.Same(AdConfig.BuiltInDefault, shipped.AdConfigFor(0));
        Assert.Empty(shipped.gameConfig.adShowMaps);
        Assert.False(shipped.versionConfig.isForceUpdate);
        var hosted = shipped.thirdConfig!.hostedAnalyticsConfig!;
        Assert.Equal((false, true, true), (hosted.IsGlobal, hosted.HostedAccountUseToken, hosted.SetFirstCountryOnInit));
        Assert.Empty(hosted.HOSTED_REPORT_EVENTS!);
        Assert.Empty(shipped.attributionConfig!.InitPercentDic);
        Assert.Empty(shipped.businessConfig!.businessInfos);
    }

    /// <summary>
    /// Joins the simple values into one text so that a single comparison covers them and a failure
    /// shows both sides. A new simple setting is compared only once it is added here.
    /// </summary>
    private static string Scalars(ProductConfig c) =>
        $"{c.attrEventLv} {c.IsCashAd} {c.maxTurntableCount} {c.QueryCoinTimeout} {c.maxDoubleCount} {c.bigCashRewardCashMax} " +
        $"{c.bigCashRewardCupMax} {c.bigCashRewardCupLevelDt} {c.EnableRed}";
}
