using Blokari.Engine.Platform;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Ads;
using Vexel.Config;

namespace Blokari.Game.Tests.app;

/// <summary>The interstitial pacing of the launched game follows the balance the services report, tier by tier.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class PacingByBalanceTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    [Fact]
    public void The_newcomer_packet_lifts_the_balance_over_a_tier_and_the_ad_manager_paces_by_the_next_record()
    {
        using var kit = new LaunchKit(NewcomerClaim.Settings(services.BaseUrl), shipped: true);
        kit.Until(() => LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        // Two tiers around the newcomer's packet (8000 coins): up to 100 coins, then everything below a billion.
        var poor = new AdConfig { IntAdShowTimedt = 60 };
        var rich = new AdConfig { IntAdShowTimedt = 5 };
        ProductManager.Config.AdConfigDic = new OrderedDictionary<float, AdConfig> { [100] = poor, [1e9f] = rich };
        Assert.Same(poor, AdManager.Instance.ActiveConfig);

        NewcomerClaim.ClaimByVideo(kit);

        Assert.True(SpriteManager.Balance > 100);
        Assert.Same(rich, AdManager.Instance.ActiveConfig);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
