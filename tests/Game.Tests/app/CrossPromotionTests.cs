/*
 * Checks the cross-promotion and share features in two ways. The first class launches the whole
 * headless game against services that read two JSON documents from a temporary directory, plays
 * past the newcomer packet and taps the buttons. The second launches no game: it sends payout
 * messages straight to the manager and reads the stored counter. Both classes belong to the
 * main-thread collection, so they do not run in parallel with each other.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;
using static Blokari.Game.Tests.app.LaunchKit;

namespace Blokari.Game.Tests.app;

/// <summary>The services serving an open cross-promotion document (its first app without a web page) and an open sharing one.</summary>
public sealed class CrossPromotionServicesFixture : ServicesFixture
{
    /// <summary>
    /// A derived field initialiser runs before the base constructor, so MoreSettings already has
    /// its path if the base reads it while constructing.
    /// </summary>
    private readonly string _documents = Directory.CreateTempSubdirectory("blokari-cross-docs-").FullName;

    public CrossPromotionServicesFixture()
    {
        // The javascript: link of the first app is there to be passed over, so the button has to
        // offer the second.
        File.WriteAllText(Path.Combine(_documents, "cross.json"), """
            { "IsOpen": true, "withdrawCnt": 0, "apps": [
              { "ID": 1, "Name": "Broken Link", "Url": "javascript:alert(1)" },
              { "ID": 2, "Name": "Tile Town", "Info": "Match three", "BundleID": "com.example.tiletown", "Url": "https://games.example/tile-town" } ] }
            """);
        File.WriteAllText(Path.Combine(_documents, "share.json"), """{ "IsOpen": true, "title": "Blokari", "text": "Play with me!", "url": "https://blokari.example", "withdrawCnt": 0 }""");
    }

    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings => [new("RemoteConfig:Directory", _documents)];
}

/// <summary>The cross-promotion and share buttons of the game screen, against services that serve their documents.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class CrossPromotionTests(CrossPromotionServicesFixture services) : IClassFixture<CrossPromotionServicesFixture>
{
    [Fact]
    public void The_cross_promotion_button_names_the_first_app_with_a_page_and_opens_it_and_the_share_button_opens_the_share_dialog()
    {
        // These settings are added after the shipped file, so they win over it for the same key.
        using var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = services.BaseUrl, ["Ads:MREC_Lang:FillRate"] = "0" }, shipped: true);
        kit.Until(() => LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        NewcomerClaim.FinishTutorial(kit);
        // The packet follows the tutorial, and its close button may appear later than the dialog,
        // so the wait is for the button.
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is { mCloseBtn.gameObject.activeInHierarchy: true }, 20f, "the newcomer packet's close button");
        kit.Host.Tap(Open<RedRewardView>(UITypeDefine.RedRewardDialog)!.mCloseBtn!.transform);
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is null, 10f, "the packet closing");

        var cross = LaunchKit.Game!.transform.Find("btnCrossApp")!.GetComponent<CrossAppBtn>()!;
        Assert.Equal(1f, cross.transform.localScale.X);
        Assert.Equal("Tile Town", cross.txtName!.text);
        kit.Host.Tap(cross.transform);
        kit.Until(() => kit.OpenedUrls.Opened.Count > 0, 5f, "the app's page");
        // Comparing the whole list also fails on a second opening or on the rejected link.
        Assert.Equal(["https://games.example/tile-town"], kit.OpenedUrls.Opened);

        var share = LaunchKit.Game.transform.Find("btnShare")!;
        Assert.Equal(1f, share.localScale.X);
        kit.Host.Tap(share);
        kit.Until(() => Open<ShareDialog>(ShareContext.uiType) is not null, 5f, "the share dialog");
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}

/// <summary>The withdrawals the cross-promotion counts: every accepted payout reply, nothing else.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class CrossWithdrawCountTests : IDisposable
{
    private readonly RewardKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Each_accepted_payout_counts_once_and_a_failed_one_not_at_all()
    {
        CrossAppMgr.Instance.Init();
        // The second Init must not subscribe again: with two subscriptions the two accepted
        // replies would count as 4.
        CrossAppMgr.Instance.Init();
        Message.Send(OPERATION.PERFORM_REDPAY, new BaseResponseInfo { total = 100 });
        // A null reply stands for the failed payout. The counter takes replies and not amounts, so
        // totals of 100 and 50 give 2.
        Message.Send(OPERATION.PERFORM_REDPAY, null);
        Message.Send(OPERATION.PERFORM_REDPAY, new BaseResponseInfo { total = 50 });
        Assert.Equal(2, PrefsManager.inst.GetInt(PrefsKeys.KEY_CROSS_WITHDRAW_CNT, 0));
        // Without a served document the button offers nothing.
        Assert.Null(CrossAppMgr.OfferedApp());
    }
}
