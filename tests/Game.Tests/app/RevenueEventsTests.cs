/*
 * Plays a newcomer claim paid by a video and then reads the resulting analytics events back
 * through the services' admin endpoint. The milestone config must be in place before the claim,
 * and the hosted adapter must be flushed before the read, or the events may not have arrived yet.
 */
using System.Text.Json;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;

namespace Blokari.Game.Tests.app;

/// <summary>The revenue of a paid ad and a conversion milestone, read back from the services' ingest after a played claim.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class RevenueEventsTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public void A_video_paid_claim_reports_its_revenue_and_the_first_milestone_once()
    {
        using var kit = new LaunchKit(NewcomerClaim.Settings(services.BaseUrl), shipped: true);
        kit.Until(() => LaunchKit.Game is not null && Vexel.SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        // A count of 1 with no minimum ltv lets the first watched video reach the milestone.
        ProductManager.Config.businessConfig = new BusinessConfig { businessInfos = new() { ["Red_Ad_First"] = new BusinessInfo { cnt = 1, ltv = 0 } } };
        NewcomerClaim.ClaimByVideo(kit);

        var adapter = Assert.IsType<HostedAnalyticsSDK>(ThirdSDK.Live!.Adapter(ThirdType.TST_HOSTED));
        var flush = adapter.Flush();
        // Stepping keeps the game running while the request is under way. A null flush counts as
        // finished.
        kit.Until(() => flush is null || flush.IsCompleted, 20f, "the events' flush");
        // The app-analytics events carry the player id; the ingest files them under the hosted identity.
        var stored = JsonSerializer.Deserialize<JsonElement[]>(services.AdminGet("v1/events?limit=1000"))!
            .Where(e => e.GetProperty("properties").TryGetProperty("user_id", out var id) && id.GetString() == UserSetting.PlayerId).ToList();
        // The list holds only this player's events, and Single fails on a missing report as well
        // as on a repeated one.
        var revenue = Assert.Single(stored, e => e.GetProperty("event").GetString() == "Ad_Impression_Revenue").GetProperty("properties");
        Assert.Equal("新手红包", revenue.GetProperty("ad_source").GetString());
        Assert.Equal("Reward", revenue.GetProperty("ad_format").GetString());
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());
        Assert.True(revenue.GetProperty("value").GetDouble() > 0, "the ad's price is its revenue");
        var milestone = Assert.Single(stored, e => e.GetProperty("event").GetString() == "Red_Ad_First").GetProperty("properties");
        // The milestone must carry the count that triggered it, here the first ad.
        Assert.Equal(1, milestone.GetProperty("red_ad_cnt").GetInt32());
    }
}
