/*
 * Shows a tip and pops it when its time is up. OnEnter resets what an earlier showing left, fills
 * in the text and starts a short timer; StartTiming then notes the time and sets isStart, which
 * lets Update count. Update pops the view, and OnExitAnimateEnd hides it and reports completion.
 */
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>A short text over everything that closes itself after its context's duration.</summary>
public sealed class TipView : AnimateView
{
    public const int SortingOrder = 9999;
    public const float TimingDelay = 0.15f;

    public Text? contextTxt;
    public CanvasGroup? canvasGroup;
    public float showTime;
    public RectTransform? panel;
    public TipContext? _tipContext;
    public bool isStart;

    private Timer? _startTimer;

    public override void OnInit()
    {
        enableAnalytics = false;
        eAduio = eAudioId.none;
        base.OnInit();
    }

    public override void OnEnter(BaseContext context)
    {
        isStart = false;
        // A timer left from an earlier showing would start the count too soon for the new text.
        Timer.Cancel(_startTimer);
        _tipContext = context as TipContext;
        if (canvasGroup is not null) canvasGroup.alpha = 0f;
        if (contextTxt is not null) contextTxt.text = _tipContext?.content ?? string.Empty;
        SetActive(true);
        // The pill is sized to the new text before it shows.
        if (panel is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // OnExitAnimateEnd switched the animator off, so a reused view needs it on again before
        // the base enters.
        if (_animator is not null) _animator.enabled = true;
        base.OnEnter(context);
        // The count starts after this delay: a duration of 2 s ends about 2.15 s after entering.
        _startTimer = Timer.Register(TimingDelay, StartTiming, autoDestroyOwner: this);
        if (GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = SortingOrder;
    }

    protected override void Update()
    {
        if (!isStart || _tipContext is null) return;
        if (World.Time.time - showTime < _tipContext.duraction) return;
        // Cleared before the pop, so later frames do not pop again.
        isStart = false;
        // The tip paused nothing when it came, so leaving resumes nothing.
        UIPopSelf(false);
    }

    public override void OnExit(BaseContext context)
    {
        // Covers a tip that leaves before its delay has passed.
        Timer.Cancel(_startTimer);
        isStart = false;
        base.OnExit(context);
    }

    public override void OnExitAnimateEnd(BaseContext context)
    {
        SetActive(false);
        (context as TipContext)?.completed?.Invoke();
        if (_animator is not null) _animator.enabled = false;
    }

    private void StartTiming()
    {
        showTime = World.Time.time;
        isStart = true;
    }
}
