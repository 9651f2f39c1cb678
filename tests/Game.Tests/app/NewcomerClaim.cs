using Vexel;
using Vexel.Ads;
using Vexel.UI;
using static Blokari.Game.Tests.app.LaunchKit;

namespace Blokari.Game.Tests.app;

/// <summary>A new player's first minute, by taps: the tutorial's group, then the newcomer packet paid by a video and claimed.</summary>
internal static class NewcomerClaim
{
    /// <summary>Settings for a first start against <paramref name="servicesUrl"/> with short videos and no language page.</summary>
    public static Dictionary<string, string?> Settings(string servicesUrl) => new()
    {
        ["Backend:Url"] = servicesUrl, ["Ads:MREC_Lang:FillRate"] = "0", ["Ads:Seed"] = "7",
        ["Ads:Reward:DurationSeconds"] = "2", ["Ads:Reward:CloseAfterSeconds"] = "2",
    };

    public static void FinishTutorial(LaunchKit kit)
    {
        var board = LaunchKit.Game!.board;
        kit.Until(() =>
        {
            if (board.GuideBlocks.Count > 0 && !board.AnyBlockMoving() && kit.Host.World.Time.frameCount % 30 == 0) kit.Host.Tap(board.GuideBlocks[0].transform);
            return GameData.HasFinishGuide;
        }, 20f, "the end of the tutorial");
    }

    /// <summary>From the game screen to the newcomer's coins on the balance.</summary>
    public static void ClaimByVideo(LaunchKit kit)
    {
        FinishTutorial(kit);
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is not null && AdManager.Instance.isVideoReady(), 20f, "the newcomer packet and a video");
        kit.Host.Tap(Open<RedRewardView>(UITypeDefine.RedRewardDialog)!.btnClaim!.transform);
        WatchAd(kit);
        kit.Until(() => Open<GetRewardView>(UITypeDefine.GetRewardDialog) is { objClaim.activeSelf: true }, 30f, "the credited amount");
        kit.Host.Tap(Open<GetRewardView>(UITypeDefine.GetRewardDialog)!.btnClaim!.transform);
        kit.Until(() => !SpriteManager.Instance!.IsWaitCoinMsg, 10f, "the coins' flight");
    }
}
