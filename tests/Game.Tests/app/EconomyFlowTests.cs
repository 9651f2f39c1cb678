/*
 * Plays the launched game by tapping its real buttons and compares the coins shown with the total
 * the services hold. Each test starts a LaunchKit and waits with Until, whose condition runs
 * before every frame and, in the longer tests, also does the tapping. The class fixture supplies
 * one set of services, reached through Settings; the test of the embedded services passes no
 * address instead. Ledger asks for the total at the end, once no reward is pending.
 */
using Blokari.Core;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Ads;
using Vexel.Net;
using Vexel.UI;
using static Blokari.Game.Tests.app.LaunchKit;

namespace Blokari.Game.Tests.app;

/// <summary>A first start with the economy as shipped, against the real services: from the loading bar to coins on the balance.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class EconomyFlowTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    /// <summary>
    /// Each read builds a new dictionary, so a test can change entries without touching another
    /// test's settings. The short ads keep the game time per reward small.
    /// </summary>
    private Dictionary<string, string?> Settings => new()
    {
        ["Backend:Url"] = services.BaseUrl,
        ["Ads:Seed"] = "7",
        ["Ads:Reward:DurationSeconds"] = "2",
        ["Ads:Reward:CloseAfterSeconds"] = "2",
        ["Ads:Interstitial:DurationSeconds"] = "1",
        ["Ads:Interstitial:CloseAfterSeconds"] = "1",
    };

    private static int Ledger(LaunchKit kit)
    {
        ResSyncData? sync = null;
        // The answer arrives through the callback while frames are stepped, so the wait below is
        // what lets it in.
        BlockManager.inst.SyncData(s => sync = s);
        kit.Until(() => sync is not null, 20f, "the balance sync");
        return sync!.total;
    }

    [Fact]
    public void TheNewcomerPacketIsPaidByAVideoAndItsCoinsFlyOntoTheServicesBalance()
    {
        using var kit = new LaunchKit(Settings, shipped: true);
        kit.Until(() => LaunchKit.LanguageWindow is not null, 60f, "the language window");
        kit.Host.Tap(LaunchKit.LanguageWindow!.btnOk!.transform);
        kit.Until(() => LaunchKit.Game is not null, 60f, "the game screen");
        kit.Until(SpriteManager.IsRedPacketWorking, 60f, "the economy");
        Assert.True(GameData.IsShowCoin);

        // The tutorial's first tap ends the guide; the newcomer red packet follows.
        var board = LaunchKit.Game!.board;
        kit.Until(() => board.GuideBlocks.Count > 0 && !board.AnyBlockMoving(), 10f, "the tutorial");
        kit.Until(() =>
        {
            // As a player would: tap the pointed block until the tutorial takes it.
            if (board.GuideBlocks.Count > 0 && kit.Host.World.Time.frameCount % 30 == 0) kit.Host.Tap(board.GuideBlocks[0].transform);
            return GameData.HasFinishGuide;
        }, 10f, "the end of the tutorial (" + ContextManager.Instance.PeekOrNull() + ")");
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is not null, 20f, "the newcomer red packet (" + ContextManager.Instance.PeekOrNull() + ")");
        var packet = Open<RedRewardView>(UITypeDefine.RedRewardDialog)!;
        Assert.Equal(COIN_FROM.新手红包, packet._context!.coinFrom);
        // The claim needs a loaded video to play, so the tap waits until one is ready.
        kit.Until(() => AdManager.Instance.isVideoReady(), 20f, "a loaded video");
        kit.Host.Tap(packet.btnClaim!.transform);
        WatchAd(kit);

        kit.Until(() => Open<GetRewardView>(UITypeDefine.GetRewardDialog) is not null, 30f, "the credited amount");
        var reward = Open<GetRewardView>(UITypeDefine.GetRewardDialog)!;
        int credited = reward.rewardValue;
        Assert.True(credited > 0);
        Assert.Equal("+" + credited, reward.txtCoin!.text);
        // The amount is set before the claim button appears, so the text can be checked earlier
        // but the tap has to wait.
        kit.Until(() => reward.objClaim!.activeSelf, 5f, "the claim button");
        kit.Host.Tap(reward.btnClaim!.transform);
        // The balance is compared only after the flight, when no coin message is outstanding.
        kit.Until(() => !SpriteManager.Instance!.IsWaitCoinMsg, 10f, "the coins' flight");

        Assert.Equal(credited, SpriteManager.Balance);
        // Ledger runs first, so Balance is read after the sync here; the line above has already
        // checked it against the credited amount without one.
        Assert.Equal(Ledger(kit), SpriteManager.Balance);
        Assert.Equal(1, GameData.TodayOpenRedCnt);
        Assert.False(SpriteManager.Instance!.isShowingReward);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void AsShippedTheGameStartsItsOwnServicesAndTheEconomyIsActive()
    {
        // No address: the game starts the services in its own process, as "dotnet run --project src/Game" does.
        using var kit = new LaunchKit(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" }, shipped: true);
        // Nothing taps a language window here; the launch has to reach the game screen by itself.
        kit.Until(() => LaunchKit.Game is not null, 60f, "the game screen");
        kit.Until(SpriteManager.IsRedPacketWorking, 60f, "the economy");
        Assert.True(kit.App.Backend!.IsEmbedded);
        Assert.StartsWith("http://127.0.0.1:", kit.App.Backend.BaseUrl);
        Assert.True(BlockManager.inst.isLogin);
        Assert.True(Vexel.Config.ProductManager.Config.EnableRed);
        Assert.True(Vexel.Payment.PayRegionMgr.Instance.HasInited());
    }

    [Fact]
    public void A_bot_plays_twenty_levels_with_the_economy_and_its_balance_is_the_services_ledger()
    {
        var settings = Settings;
        settings["Ads:Reward:DurationSeconds"] = "1";
        settings["Ads:Reward:CloseAfterSeconds"] = "1";
        settings["Ads:Interstitial:DurationSeconds"] = "0.5";
        settings["Ads:Interstitial:CloseAfterSeconds"] = "0.5";
        using var kit = new LaunchKit(settings, shipped: true);
        kit.Until(() => LaunchKit.LanguageWindow is not null, 60f, "the language window");
        kit.Host.Tap(LaunchKit.LanguageWindow!.btnOk!.transform);
        kit.Until(() => LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        // A fixed seed gives the bot the same sequence of random numbers on each run.
        var bot = new Random(11);
        int first = GameData.NextLevel, claims = 0, frames = 0;
        // One look at the screen every 20 frames, as a player would: close a finished ad, claim, or tap a group.
        bool Act(bool play)
        {
            // This check runs on each frame, before the skip below, so a network error dialog
            // fails the test at once and not up to 19 frames later.
            Assert.False(NativeDialogContext.isOpenNetError, "a claim timed out");
            // Frames 1 to 19 do nothing and frame 20 acts. The branches below are in order of
            // priority: an ad on screen comes before the reward dialog, then the red packet, the
            // guide and last the board, so one look makes at most one tap.
            if (++frames % 20 != 0) return false;
            if (AdOnScreen(kit) is { } card)
            {
                if (card.closeButton!.gameObject.activeInHierarchy && card.Elapsed > card.Ad!.Seconds + 0.1f) kit.Host.Tap(card.closeButton.transform);
            }
            else if (Open<GetRewardView>(UITypeDefine.GetRewardDialog) is { objClaim.activeSelf: true } reward)
            {
                kit.Host.Tap(reward.btnClaim!.transform);
                claims++;
            }
            else if (Open<RedRewardView>(UITypeDefine.RedRewardDialog) is { } packet)
            {
                // Without a loaded video the packet stays open and is tried again at a later look.
                if (AdManager.Instance.isVideoReady()) kit.Host.Tap(packet.btnClaim!.transform);
            }
            else if (LaunchKit.Game!.board is { } board && board.GuideBlocks.Count > 0) kit.Host.Tap(board.GuideBlocks[0].transform);
            else if (!play) return !SpriteManager.Instance!.IsWaitCoinMsg && !SpriteManager.Instance.isShowingReward;
            else if (LaunchKit.Game.board is { IsLevelEnding: false, IsWaitingForBlocks: false } b && !b.AnyBlockMoving()
                     && !ContextManager.Instance.IsContentUI<InputMaskContext>() && b.GetBlockGroup() is { Count: > 0 } groups)
            {
                // A group lists cell numbers that hold both coordinates: 37 gives 37 % 10 = 7 as
                // the first argument and 37 / 10 = 3 as the second. Tapping the group's first
                // block is enough to choose it.
                var group = groups[bot.Next(groups.Count)];
                kit.Host.Tap(b.GetPuzzleItem(group[0] % 10, group[0] / 10)!.transform);
            }
            // While play is true Act returns false on each path, so only the level count can end
            // that wait. With play false it taps no new group and returns true once no coins are
            // waiting and no reward is showing.
            return false;
        }
        // Act stands first in the condition, so it runs before each frame. Starting at level 1,
        // the wait ends when NextLevel reaches 21, or fails after 1200 s of game time.
        kit.Until(() => Act(play: true) || GameData.NextLevel >= first + 20, 20 * 60f, "twenty levels");
        // The last level's reward may still be open; it has to be claimed and flown before the
        // balance can match the ledger.
        kit.Until(() => Act(play: false), 30f, "the last reward");
        Assert.True(claims >= 20, $"only {claims} rewards were claimed in twenty levels");
        Assert.True(SpriteManager.Balance > 0);
        Assert.Equal(Ledger(kit), SpriteManager.Balance);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Without_any_ad_to_watch_the_red_packets_close_and_the_levels_go_on()
    {
        var settings = Settings;
        // Both kinds are set to 0, because showVideo falls back to an interstitial when no video
        // is loaded, and its close would count as completed.
        settings["Ads:Reward:FillRate"] = "0";
        settings["Ads:Interstitial:FillRate"] = "0";
        using var kit = new LaunchKit(settings, shipped: true);
        kit.Until(() => LaunchKit.LanguageWindow is not null, 60f, "the language window");
        kit.Host.Tap(LaunchKit.LanguageWindow!.btnOk!.transform);
        kit.Until(() => LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        var bot = new Random(5);
        int packets = 0, frames = 0;
        // Acts on every twentieth frame and returns true only when the end state is reached, so
        // the same function plays and decides when to stop.
        bool Play()
        {
            if (++frames % 20 != 0) return false;
            var board = LaunchKit.Game!.board;
            if (LaunchKit.Open<RedRewardView>(UITypeDefine.RedRewardDialog) is { } packet)
            {
                // No video loads: the claim only says so; the close button (after 3 s) gives the packet up.
                if (packet.mCloseBtn!.gameObject.activeInHierarchy)
                {
                    // The claim is tapped first to show that without a video it neither pays nor
                    // blocks the close that follows.
                    kit.Host.Tap(packet.btnClaim!.transform);
                    kit.Host.Tap(packet.mCloseBtn.transform);
                    packets++;
                }
            }
            else if (board.GuideBlocks.Count > 0) kit.Host.Tap(board.GuideBlocks[0].transform);
            else if (board is { IsLevelEnding: false, IsWaitingForBlocks: false } && !board.AnyBlockMoving()
                     && !ContextManager.Instance.IsContentUI<InputMaskContext>() && board.GetBlockGroup() is { Count: > 0 } groups)
            {
                var group = groups[bot.Next(groups.Count)];
                kit.Host.Tap(board.GetPuzzleItem(group[0] % 10, group[0] / 10)!.transform);
            }
            // Counting levels and packets is not enough: the wait also needs no reward, no open
            // packet and no ending level, so that the checks after it see a settled game.
            return GameData.NextLevel >= 3 && packets >= 3 && !SpriteManager.Instance!.isShowingReward
                   && LaunchKit.Open<RedRewardView>(UITypeDefine.RedRewardDialog) is null && !board.IsLevelEnding;
        }
        kit.Until(Play, 600f, "two levels without ads");
        // The newcomer's packet and the first level's were given up; the second level's came and went too. Nothing was credited.
        Assert.True(packets >= 3, $"only {packets} red packets were closed");
        Assert.False(SpriteManager.Instance!.isShowingReward);
        Assert.False(SpriteManager.Instance.IsWaitCoinMsg);
        Assert.Equal(0, SpriteManager.Balance);
        // The services' own total is checked as well, since a zero on the client alone would not
        // show that nothing was credited.
        Assert.Equal(0, Ledger(kit));
    }
}
