/*
 * Reads back the JSON events that the hosted analytics adapter queues and checks which events pass
 * its filter and what identity they carry. Start initialises ThirdSDK with a token and a
 * third-party configuration and returns the adapter whose queue the checks read, so it comes first
 * in each test. The tests then build events through AnalyticsTool and find them again with Queued
 * and Event. The collection attribute keeps these tests from running in parallel with others that
 * use the same singletons.
 */
using System.Text.Json;
using Blokari.Game.Tests.util;
using Vexel.Analytics;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

/// <summary>The hosted adapter's filter, identity and common properties, read from the events it queues.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class HostedAdapterTests : IDisposable
{
    private readonly ClientKit _kit = new("http://127.0.0.1:9/");

    public void Dispose() => _kit.Dispose();

    private HostedAnalyticsSDK Start(string token, string thirdConfig)
    {
        var data = new PelliqData { userToken = token, redType = 1, userStatus = 2, userType = "normal" };
        ThirdSDK.Instance!.Init("""{"EnableHostedSDK":true,"HOSTED_APPID":"a","HOSTED_URL":"","HOSTED_APPCODE":"blk"}""", thirdConfig,
            Blokari.Protocol.ProtocolJson.Serialize(data), null);
        return Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Instance.Adapter(ThirdType.TST_HOSTED));
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument. A test may call this repeatedly because
    /// Peek leaves the entries in the queue.
    /// </summary>
    private static List<JsonElement> Queued(HostedAnalyticsSDK adapter)
        => adapter.Service!.Queue.Peek(1000).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Single throws on no match and on two, so a lookup also proves that the event was queued
    /// exactly once.
    /// </summary>
    private static JsonElement Event(HostedAnalyticsSDK adapter, string name) => Queued(adapter).Single(e => e.GetProperty("event").GetString() == name);

    [Fact]
    public void The_default_filter_admits_ad_events_and_identity_is_the_player_id_of_the_token()
    {
        var adapter = Start("u42_suffix", "{}");
        AnalyticsTool.inst.EventBuild("Level_Finish", ["level", 2]);
        AnalyticsTool.inst.EventBuild("AD_Show_Reward", ["ad", "x"]);
        var shown = Event(adapter, "AD_Show_Reward");
        Assert.DoesNotContain(Queued(adapter), e => e.GetProperty("event").GetString() == "Level_Finish");
        // The token signs the player's requests: events carry its player id, never the token itself.
        string playerId = Blokari.Protocol.PlayerIds.Of("u42_suffix");
        Assert.Equal(playerId, shown.GetProperty("distinctId").GetString());
        // The account id is the HOSTED_APPCODE given in Start, "blk", then "@" and the player id.
        Assert.Equal("blk@" + playerId, shown.GetProperty("superProperties").GetProperty("account_id").GetString());
        var props = shown.GetProperty("properties");
        Assert.Equal(playerId, props.GetProperty("user_token").GetString());
        // Searches the raw text of the queued events, so the token's leading part would be caught
        // in any property, not just in the identity fields.
        Assert.DoesNotContain(Queued(adapter), e => e.GetRawText().Contains("u42", StringComparison.Ordinal));
        Assert.Equal(2, props.GetProperty("user_status").GetInt32());
        Assert.Equal(1, props.GetProperty("Red_Type").GetInt32());
        // The test builds neither APP_Active nor APP_Open; start-up queues them, once each.
        Assert.Single(Queued(adapter), e => e.GetProperty("event").GetString() == "APP_Active");
        Assert.Single(Queued(adapter), e => e.GetProperty("event").GetString() == "APP_Open");
    }

    [Fact]
    public void The_global_variant_sends_only_the_token_and_channel_and_no_device_ids()
    {
        // "Level_" is only the beginning of "Level_Start", so a configured entry need not be the
        // full event name.
        var adapter = Start("", """{"hostedAnalyticsConfig":{"IsGlobal":true,"HOSTED_REPORT_EVENTS":["Level_"]}}""");
        AnalyticsTool.inst.EventBuild("Level_Start", ["level", 1]);
        var props = Event(adapter, "Level_Start").GetProperty("properties");
        Assert.Equal(["level", "user_token", "user_channel"], props.EnumerateObject().Select(p => p.Name));
        // Without a token the property is the text "null"; a JSON null would make GetString return
        // null and fail here.
        Assert.Equal("null", props.GetProperty("user_token").GetString());
        Assert.DoesNotContain(Queued(adapter), e => e.GetProperty("event").GetString() == HostedAnalyticsService.UserSetOnceEvent
            && e.GetProperty("properties").TryGetProperty("imei", out _));
    }
}
