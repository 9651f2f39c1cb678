using Blokari.Engine;
using Blokari.Engine.Input;
using UtilTool.Runtime;
using Vexel;
using Vexel.Analytics;
using Vexel.Device;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace GameMain.Common.Scripts;

public sealed partial class AppMgr
{
    /// <summary>While playing, the game data is written this often, so a crash loses at most this much.</summary>
    public const float SaveIntervalSeconds = 30f;

    private float _nextSave = SaveIntervalSeconds;
    private Action? _resume;

    protected override void OnApplicationPause(bool pause)
    {
        if (!hasInit) return;
        if (pause)
        {
            Message.Send(Vexel.MsgType.GAME_PLAY_STATE, MsgSubType.GAME_PAUSE);
            GameData.SaveData(true);
            ThirdSDK.Live?.OnPause();
            PrefsManager.inst.ManualySave();
            return;
        }
        Message.Send(Vexel.MsgType.GAME_PLAY_STATE, MsgSubType.GAME_RESUME);
        VexelSecurit.GetSecurity(info =>
        {
            AnalyticsTool.inst.UpdateProperties(VexelSecurit.LaunchProperties(info).SelectMany(p => new object?[] { p.Key, p.Value }).ToArray());
            BlockManager.inst.UpdateSecutityInfo(info);
        }, false);
        ThirdSDK.Live?.OnResume();
        if (!BlockManager.inst.isLogin) SpriteManager.Instance?.Init();
        CheckForceUpdate();
        PrefsManager.inst.ManualySave();
    }

    // Saving on quit runs even before the launch has finished.
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        GameData.SaveData(true);
    }

    protected override void Update()
    {
        if (!hasInit) return;
        CheckDayChange();
        SaveNow();
    }

    // The back key asks whether to quit over whatever is open, dialogs included, unless a screen took the press
    // (the payout history closes on it): after every screen's update, so that one press does one thing.
    protected override void LateUpdate()
    {
        if (!hasInit) return;
        if (!ExitDialogContext.isOpenExit && BackKey.Take())
        {
            Message.Send(Vexel.MsgType.GAME_PLAY_STATE, MsgSubType.GAME_PAUSE);
            _resume ??= Resumed;
            // "Keep playing" resumes too: the dialog has no close button, so its close action alone would leave the game paused.
            ExitDialogContext.OpenExitGame(_resume, _resume);
        }
    }

    private static void Resumed() => Message.Send(Vexel.MsgType.GAME_PLAY_STATE, MsgSubType.GAME_RESUME);

    /// <summary>Once per change of the local day: the backend user record is saved into the new day and the screens hear it.</summary>
    private static void CheckDayChange()
    {
        var client = BlockManager.inst;
        long saved = client.UserData.lastSaveTime;
        if (saved <= 0) return;
        var savedDay = TimeUtil.GetDateTimeByTimeStamp(saved, false);
        if (TimeUtil.IsSameDay(TimeUtil.LocalNow, savedDay)) return;
        client.SaveData();
        Message.Send(Vexel.MsgType.TOMORROW_COMMING);
    }

    /// <summary>
    /// The periodic save: game data to its file every <see cref="SaveIntervalSeconds"/> of play, written in the
    /// background so the frame only pays for serialising what changed. Pause and quit save and wait for the disk.
    /// </summary>
    private void SaveNow()
    {
        _nextSave -= World.Time.unscaledDeltaTime;
        if (_nextSave > 0f) return;
        _nextSave = SaveIntervalSeconds;
        GameData.SaveDataInBackground();
    }
}
