/*
 * Launches the whole game shell through LaunchKit and checks how it behaves once it is running.
 * Each test calls Launched, which steps the game until its screen exists and App.hasInit is true,
 * then triggers one event and watches the outcome through Message listeners, the ContextManager
 * stack or the save file. Much of that state is static and shared by the process, so the class
 * joins the main-thread collection, whose tests do not run in parallel with one another, and
 * disposes its kit at the end of each test.
 */
using Blokari.Engine.Input;
using Blokari.Game.Tests.util;
using UtilTool.Runtime;
using Vexel;
using Vexel.Config;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>The shell after the launch: the back key, the forced update, the day change and the periodic save.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class LifeCycleTests
{
    /// <summary>
    /// The caller owns the kit and has to dispose it.
    /// </summary>
    private static LaunchKit Launched()
    {
        var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" });
        kit.Until(() => LaunchKit.Game is not null && kit.App.hasInit, 30f, "the game screen");
        return kit;
    }

    [Fact]
    public void The_back_key_opens_one_exit_dialog_and_keep_playing_resumes()
    {
        using var kit = Launched();
        var states = new List<object?>();
        Message.AddListener(Vexel.MsgType.GAME_PLAY_STATE, p => states.Add(p));
        // Depth is compared with this count, so the test does not depend on how many contexts the
        // launch left open.
        int before = ContextManager.Instance.GetCount();
        kit.Host.PressKey(Key.Escape);
        // Both presses come before the explicit step, so the checks below show that the second
        // press opens no further dialog and sends no second pause message.
        kit.Host.PressKey(Key.Escape);
        kit.Step();
        Assert.True(ExitDialogContext.isOpenExit);
        Assert.Equal(before + 1, ContextManager.Instance.GetCount());
        Assert.IsType<ExitDialogContext>(ContextManager.Instance.PeekOrNull());
        Assert.Equal([MsgSubType.GAME_PAUSE], states);

        var dialog = kit.Host.World.Scenes.FindObjectOfType<CommonDialogView>()!;
        Assert.False(dialog.mCloseBtn!.gameObject.activeInHierarchy);
        kit.Host.Tap(dialog.btnLeft!.transform);
        kit.Until(() => !ExitDialogContext.isOpenExit, 2f, "the dialog closing");
        Assert.Equal([MsgSubType.GAME_PAUSE, MsgSubType.GAME_RESUME], states);
        Assert.False(kit.Host.World.IsQuitting);
    }

    [Fact]
    public void A_forced_update_is_offered_once_per_process()
    {
        using var kit = Launched();
        ProductManager.Config.versionConfig.isForceUpdate = true;
        int before = ContextManager.Instance.GetCount();
        kit.App.CheckForceUpdate();
        kit.App.CheckForceUpdate();
        kit.Step();
        Assert.True(kit.App.isShowingUpdate);
        Assert.Equal(before + 1, ContextManager.Instance.GetCount());
        Assert.Equal("forceUpdate", Assert.IsType<NativeDialogContext>(ContextManager.Instance.PeekOrNull()).source);
    }

    [Fact]
    public void A_new_local_day_is_announced_once()
    {
        using var kit = Launched();
        int announced = 0;
        Message.AddListener(Vexel.MsgType.TOMORROW_COMMING, _ => announced++);
        // 86400 seconds are one day, which puts the last save on an earlier date. The ten steps
        // then give a repeated announcement the chance to show up.
        BlockManager.inst.UserData.lastSaveTime = TimeUtil.CurrentSeconds - 86400;
        for (int i = 0; i < 10; i++) kit.Step();
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Game_data_is_saved_every_thirty_seconds_of_play()
    {
        using var kit = Launched();
        string file = PrefsManager.inst.SavePath;
        kit.Until(() => File.Exists(file), 5f, "the first save");
        GameData.Cash = 0;
        // Baseline for the wait below, taken before nextLevel changes. The 31 leaves one second of
        // margin over the thirty-second period.
        var written = File.GetLastWriteTimeUtc(file);
        GameData.Prefs!.nextLevel = 9; // changed in memory only
        kit.Until(() => File.GetLastWriteTimeUtc(file) > written, 31f, "the periodic save");
        // Loads the prefs again and rebuilds GameData from them, so the 9 has to come from the
        // file and not from the value set in memory.
        ProcessStaticsReload();
        Assert.Equal(9, GameData.Prefs!.nextLevel);

        static void ProcessStaticsReload()
        {
            PrefsManager.inst.Initialize();
            GameData.Init();
        }
    }
}
