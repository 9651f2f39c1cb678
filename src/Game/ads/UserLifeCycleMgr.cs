using UtilTool.Runtime;
using Blokari.Engine;
using Vexel.Analytics;

namespace Vexel.Ads;

/// <summary>
/// The player's total play time across runs (it gates the first interstitial), the one-time "interstitials
/// unlocked" event, and the ad shown when the player comes back after at least 5 s away. Away means the
/// window was minimised or lost the focus. Play time is kept in the engine's settings every 30 s of play and at quit.
/// </summary>
public sealed class UserLifeCycleMgr : MonoSingleton<UserLifeCycleMgr>
{
    public const float ResumeAdSeconds = 5.0f;
    public const float SaveEverySeconds = 30f;

    public float gameplayTime;
    public bool isStart;
    public bool IsNeedShowResumeAd;
    public DateTime pauseTime;
    public Action? ShowIntAction;

    private bool _paused;
    private bool _unfocused;
    private bool _away;
    private bool _unlocked;
    private bool _reported;
    private float _sinceSave;

    /// <summary>The live instance, without making one.</summary>
    public static UserLifeCycleMgr? Current => Existing;

    private Blokari.Engine.Platform.SettingsStore Store => World.Services.Settings;

    public bool HasReport => Store.HasKey(SettingsKeys.KEY_REPORT_UNLOCK);
    public bool HasLifeCntReport => Store.HasKey(SettingsKeys.KEY_LIFE_CNT_UNLOCK);

    protected override void onAwake()
    {
        _unlocked = HasLifeCntReport;
        _reported = HasReport;
    }

    public void Init()
    {
        isStart = true;
        if (HasLifeCntReport) gameplayTime = Store.GetFloat(SettingsKeys.KEY_GAME_PLAY_TIME) + World.Time.realtimeSinceStartup;
    }

    public void UnlockLifeCnt()
    {
        Store.SetString(SettingsKeys.KEY_LIFE_CNT_UNLOCK, bool.TrueString);
        _unlocked = true;
    }

    public void SaveData()
    {
        _sinceSave = 0;
        if (float.IsFinite(gameplayTime)) Store.SetFloat(SettingsKeys.KEY_GAME_PLAY_TIME, gameplayTime);
    }

    protected override void Update()
    {
        if (!isStart || !_unlocked || !AdManager.Instance.hasInit) return;
        float dt = World.Time.unscaledDeltaTime;
        gameplayTime += dt;
        _sinceSave += dt;
        if (_sinceSave >= SaveEverySeconds)
        {
            // Saved on the way too: a run that ends without the quit notification keeps what it played.
            SaveData();
            Store.SaveInBackground();
        }
        if (!_reported && AdManager.Instance.ActiveConfig is { } config && gameplayTime >= config.IntAdStartTime)
        {
            _reported = true;
            Store.SetString(SettingsKeys.KEY_REPORT_UNLOCK, bool.TrueString);
            AnalyticsTool.inst.EventBuild("AD_UNLOCK_Interstitial");
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        _paused = pause;
        AwayChanged();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        _unfocused = !focus;
        AwayChanged();
    }

    private void AwayChanged()
    {
        bool away = _paused || _unfocused;
        if (away == _away) return;
        _away = away;
        if (away)
        {
            pauseTime = TimeUtil.UtcNow;
            IsNeedShowResumeAd = !AdManager.Instance.IsADShowing;
            return;
        }
        bool show = IsNeedShowResumeAd && (TimeUtil.UtcNow - pauseTime).TotalSeconds >= ResumeAdSeconds;
        IsNeedShowResumeAd = false;
        if (!show) return;
        if (ShowIntAction is { } action) action();
        else AdManager.Instance.showInterstitial("app_resume");
    }

    // The world saves its settings as it begins quitting, before behaviours hear of it: the play time is written here.
    protected override void OnApplicationQuit()
    {
        SaveData();
        Store.Save();
        base.OnApplicationQuit();
    }
}
