/*
 * Checks how the product configuration is read from JSON and how the resulting records answer
 * questions about ad pacing and placements. Tests send a small document through Parse, which uses
 * the shared ConfigJson.Options, and then read fields or call AdConfigFor and CheckPosCanShow.
 * Nothing here needs a running host, so the class stays outside the main-thread collection.
 */
using System.Text.Json;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

public class ProductConfigTests
{
    private static ProductConfig Parse(string json) => JsonSerializer.Deserialize<ProductConfig>(json, ConfigJson.Options)!;

    private const string Pacing = """
        {"AdConfigDic": {"1000": {"IntAdStartTime": 10}, "5000": {"IntAdStartTime": 50}}}
        """;

    /// <summary>
    /// A key is the inclusive upper bound of its entry: 1000 coins still get the entry "1000" with
    /// 10, while 1001 coins move on to "5000" with 50.
    /// </summary>
    [Theory]
    [InlineData(800, 10)]
    [InlineData(1000, 10)]
    [InlineData(1001, 50)]
    [InlineData(5000, 50)]
    [InlineData(9000, 2)] // none qualifies: the built-in default
    public void Pacing_is_the_first_entry_at_or_above_the_coin_total(long coins, int expectedStart)
    {
        Assert.Equal(expectedStart, Parse(Pacing).AdConfigFor(coins).IntAdStartTime);
    }

    [Fact]
    public void Pacing_follows_document_order_not_key_order()
    {
        // Both entries qualify for 800 coins, so the one written first wins and gives 50. Sorting
        // the keys while reading would give 10.
        var config = Parse("""{"AdConfigDic": {"5000": {"IntAdStartTime": 50}, "1000": {"IntAdStartTime": 10}}}""");
        Assert.Equal(50, config.AdConfigFor(800).IntAdStartTime);
    }

    [Fact]
    public void Without_pacing_entries_the_built_in_record_serves()
    {
        var d = new ProductConfig().AdConfigFor(0);
        // The same instance is handed out, not a copy, so a change made through it would reach
        // every later user of the default.
        Assert.Same(AdConfig.BuiltInDefault, d);
        Assert.Equal((2, 1, 0, 5, 1.0f), (d.IntAdStartTime, d.IntAdShowTimedt, d.IntAdShowLevel, d.IntAdResumeTimeDt, d.adLoadingTime));
    }

    /// <summary>
    /// The comparison is strict: with an entry of 3, tag 2 shows and tag 3 does not. An entry of 0
    /// therefore hides the placement even from tag 0, while a placement with no entry shows.
    /// </summary>
    [Theory]
    [InlineData("""{"adShowMaps": {"Mrec_Lang": 0}}""", AdPos.Mrec_Lang, 0, false)]
    [InlineData("""{"adShowMaps": {"Mrec_Lang": 0}}""", AdPos.Mrec_Lang, 8, false)]
    [InlineData("""{"adShowMaps": {"Mrec_Lang": 0}}""", AdPos.Mrec_Main, 8, true)]
    [InlineData("""{"adShowMaps": {"Mrec_Main": 9}}""", AdPos.Mrec_Main, 8, true)]
    [InlineData("""{"adShowMaps": {"Mrec_Main": 3}}""", AdPos.Mrec_Main, 2, true)]
    [InlineData("""{"adShowMaps": {"Mrec_Main": 3}}""", AdPos.Mrec_Main, 3, false)]
    [InlineData("""{}""", AdPos.Mrec_Lang, 8, true)]
    public void Placement_shows_when_the_user_tag_is_below_its_entry(string gameConfig, AdPos pos, int userTag, bool shows)
    {
        // Wraps the row's object as the value of gameConfig, so {} becomes {"gameConfig": {}}.
        var config = Parse("""{"gameConfig": """ + gameConfig + "}");
        Assert.Equal(shows, config.gameConfig.CheckPosCanShow(pos, userTag));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_absent_sub_records_are_made_once_on_first_read()
    {
        var config = Parse("""{"EnableRed": true, "maxTurntableCount": "30"}""");
        Assert.True(config.EnableRed);
        // The document holds the string "30", so the options have to keep accepting numbers
        // written as strings.
        Assert.Equal(30, config.maxTurntableCount);
        Assert.Equal((true, 9, 10000, 50, 5, 5), (config.IsCashAd, config.QueryCoinTimeout, config.maxDoubleCount,
            config.bigCashRewardCupMax, config.bigCashRewardCupLevelDt, config.attrEventLv));
        Assert.Null(config.thirdConfig);
        // Two reads have to give one object; a new one per read would lose changes made through
        // it. An absent thirdConfig, by contrast, stays null, so its readers need a null check.
        Assert.Same(config.gameConfig, config.gameConfig);
        Assert.False(config.versionConfig.isForceUpdate);
        Assert.Same(config.versionConfig, config.versionConfig);
    }

    [Fact]
    public void Nested_records_read_with_their_keys()
    {
        var config = Parse("""
            {"thirdConfig": {"hostedAnalyticsConfig": {"IsGlobal": true, "HOSTED_REPORT_EVENTS": ["AD_Show", ""]}},
             "businessConfig": {"businessInfos": {"level_10": {"cnt": 10, "ltv": 0.25}}},
             "attributionConfig": {"InitPercentDic": {"0": 100, "3": 10}},
             "crossAppConfig": {"apps": [{"ID": 7, "Name": "n", "Url": "u"}], "IsOpen": true, "withdrawCnt": 2},
             "versionConfig": {"isForceUpdate": true}}
            """);
        var hosted = config.thirdConfig!.hostedAnalyticsConfig!;
        Assert.True(hosted.IsGlobal);
        // Not in the document, so the value is the record's default.
        Assert.True(hosted.HostedAccountUseToken);
        Assert.Equal(["AD_Show", ""], hosted.HOSTED_REPORT_EVENTS!);
        Assert.Equal(0.25f, config.businessConfig!.businessInfos["level_10"].ltv);
        // JSON keys are strings, but this dictionary is indexed by number, so "3" has to be
        // converted while reading.
        Assert.Equal(10, config.attributionConfig!.InitPercentDic[3]);
        Assert.Equal(7, config.crossAppConfig!.apps[0].ID);
        Assert.True(config.versionConfig.isForceUpdate);
    }

    /// <summary>
    /// An array passes as well as an object, a lone opening bracket does not, and null gives false
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("  \n\r {\"a\":1} \r\n ", true)]
    [InlineData("[1]", true)]
    [InlineData("\t{}", false)] // only spaces, line feeds and carriage returns are trimmed
    [InlineData("{", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("U2FsdGVk", false)]
    public void Json_is_recognised_by_its_brackets(string? text, bool looksLikeJson)
    {
        Assert.Equal(looksLikeJson, ConfigJson.LooksLikeJson(text));
    }
}
