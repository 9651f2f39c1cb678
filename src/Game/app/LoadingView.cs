using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// The launch loading screen: shows the start-up sequence's progress as a bar and a percentage, and when
/// the sequence has finished starts the music, removes itself and opens the game screen.
/// </summary>
public sealed class LoadingView : Behaviour
{
    public const string Music = "bgm";
    public const float DestroyDelay = 0.1f;

    /// <summary>Whether the screen runs the launch when it starts (off for a screenshot of the screen alone).</summary>
    public bool runLaunch = true;

    public Text? txtProgress;

    /// <summary>The bar's fill, widened from its height (empty) to the track's inner width (full).</summary>
    public RectTransform? progressFill;
    public float fullWidth;

    public float Progress { get; private set; }

    // A desktop display does not sleep while the window draws, so there is nothing to keep awake.
    protected override void Start()
    {
        if (!runLaunch) return;
        ShowProgress(0f);
        var app = GameMain.Common.Scripts.AppMgr.Instance!;
        app.onLoadedChange = ShowProgress;
        app.StartLoaded(OnLaunched);
    }

    public void ShowProgress(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        if (txtProgress is not null) txtProgress.text = $"{(int)(Progress * 100)}%";
        if (progressFill is null) return;
        float height = progressFill.sizeDelta.Y;
        progressFill.sizeDelta = new Vector2(height + (fullWidth - height) * Progress, height);
    }

    private void OnLaunched()
    {
        AudioManager.Instance?.PlayMusic(Music);
        var screen = gameObject;
        Timer.Register(DestroyDelay, () => GameObject.Destroy(screen));
        ContextManager.PushContext(new GameViewContext());
        Blokari.SaveProblemNotice.Watch(Vexel.Prefs.PrefsManager.inst);
    }
}
