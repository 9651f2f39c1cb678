using Blokari.Core;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>The game screen left alone with the economy on, as the game ships it (its own services, the native side on a stepped clock).</summary>
[Collection(MainThreadCollection.Name)]
public sealed class IdleFrameTests
{
    // Past every cell's first shimmer, which makes the cell's effect once.
    private const int SettleFrames = 1500;

    // Forty seconds: a round of the periodic saves (every 30 s) falls inside.
    private const int MeasuredFrames = 2400;

    private static readonly Dictionary<string, string?> ShortVideos = new()
    {
        ["Ads:Seed"] = "7",
        ["Ads:Reward:DurationSeconds"] = "2",
        ["Ads:Reward:CloseAfterSeconds"] = "2",
    };

    [Fact]
    public void NoFrameOfTheIdleGameScreenAllocatesButThoseThatSerialiseAChangedSave()
    {
        using var kit = new LaunchKit(ShortVideos, shipped: true);
        kit.Until(() => LaunchKit.LanguageWindow is not null || kit.App.hasInit, 60f, "the language window or the end of the launch");
        if (LaunchKit.LanguageWindow is { } window) kit.Host.Tap(window.btnOk!.transform);
        kit.Until(() => kit.App.hasInit && LaunchKit.Game is { board.IsBuilt: true } && kit.Host.World.Scenes.FindObjectOfType<LoadingView>() is null,
            60f, "the game screen without the loading screen");
        kit.Until(SpriteManager.IsRedPacketWorking, 60f, "the economy");
        PlayNewcomerPacket(kit);
        for (int i = 0; i < SettleFrames; i++) kit.StepCountingBytes();
        Assert.IsType<GameViewContext>(ContextManager.Instance.PeekOrNull());

        // Every save hands what it serialised to the writer: a frame that allocates must be one that did.
        var writer = BackgroundFileWriter.Shared;
        writer.Flush();
        var gameDataWritten = File.GetLastWriteTimeUtc(PrefsManager.inst.SavePath);
        var unexplained = new List<string>();
        int serialising = 0;
        for (int frame = 0; frame < MeasuredFrames; frame++)
        {
            long asked = writer.Requested;
            long bytes = kit.StepCountingBytes();
            if (writer.Requested != asked) serialising++;
            else if (bytes != 0) unexplained.Add($"frame {frame}: {bytes} B");
        }
        writer.Flush();
        Assert.Empty(unexplained);
        // The periodic saves (one or two rounds fall inside): the play time changed and is written; the game data did not and is not.
        Assert.InRange(serialising, 1, 2);
        Assert.Equal(gameDataWritten, File.GetLastWriteTimeUtc(PrefsManager.inst.SavePath));
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    /// <summary>The tutorial's first tap and the newcomer red packet it brings: the video watched, the coins claimed and flown.</summary>
    private static void PlayNewcomerPacket(LaunchKit kit)
    {
        var board = LaunchKit.Game!.board;
        kit.Until(() => board.GuideBlocks.Count > 0, 10f, "the tutorial");
        kit.Host.Tap(board.GuideBlocks[0].transform);
        kit.Until(() => LaunchKit.Open<RedRewardView>(UITypeDefine.RedRewardDialog) is not null, 20f, "the newcomer red packet");
        kit.Until(() => Vexel.Ads.AdManager.Instance.isVideoReady(), 20f, "a loaded video");
        kit.Host.Tap(LaunchKit.Open<RedRewardView>(UITypeDefine.RedRewardDialog)!.btnClaim!.transform);
        LaunchKit.WatchAd(kit);
        kit.Until(() => LaunchKit.Open<GetRewardView>(UITypeDefine.GetRewardDialog) is { objClaim.activeSelf: true }, 30f, "the reward dialog's claim button");
        kit.Host.Tap(LaunchKit.Open<GetRewardView>(UITypeDefine.GetRewardDialog)!.btnClaim!.transform);
        kit.Until(() => !SpriteManager.Instance!.IsWaitCoinMsg && SpriteManager.Balance > 0
                        && LaunchKit.Open<GetRewardView>(UITypeDefine.GetRewardDialog) is null, 10f, "the coins' flight");
    }
}
