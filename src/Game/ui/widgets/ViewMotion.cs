using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// The enter and exit motion of dialogs and tips, as clips of the view's animation states: a dialog
/// scales up with a small overshoot while it fades in over a dimmed screen and shrinks away as it fades
/// out; a tip fades in while it rises and fades out.
/// </summary>
public sealed class ViewMotion : Behaviour
{
    public const float DialogEnterSeconds = 0.3f;
    public const float DialogFadeInSeconds = 0.2f;
    public const float DialogExitSeconds = 0.2f;
    public const float TipEnterSeconds = 0.15f;
    public const float TipExitSeconds = 0.2f;
    public const float TipRise = 40f;
    public const float DimAlpha = 0.6f;

    /// <summary>States of a pop-up dialog.</summary>
    public static readonly AnimatorController Dialog = Build("Dialog", DialogEnterSeconds, DialogExitSeconds,
        static (m, t) => m.DialogEnter(t), static (m, t) => m.DialogExit(t));

    /// <summary>States of a tip.</summary>
    public static readonly AnimatorController Tip = Build("Tip", TipEnterSeconds, TipExitSeconds,
        static (m, t) => m.TipEnter(t), static (m, t) => m.TipExit(t));

    /// <summary>What moves: the panel (scaled or raised), its group (faded) and the screen dim.</summary>
    public RectTransform? panel;
    public CanvasGroup? group;
    public Image? dim;
    public Vector2 panelRest;

    private void DialogEnter(float t)
    {
        float seconds = t * DialogEnterSeconds;
        Scale(0.6f + 0.4f * Easing.Evaluate(Ease.OutBack, t));
        Fade(MathF.Min(1f, seconds / DialogFadeInSeconds));
    }

    private void DialogExit(float t)
    {
        Scale(1f - 0.15f * Easing.Evaluate(Ease.InQuad, t));
        Fade(1f - t);
    }

    private void TipEnter(float t)
    {
        Raise(-TipRise * (1f - Easing.Evaluate(Ease.OutQuad, t)));
        Fade(t);
    }

    private void TipExit(float t) => Fade(1f - t);

    private void Shown()
    {
        Scale(1f);
        Raise(0f);
        Fade(1f);
    }

    private void Scale(float s)
    {
        if (panel is not null) panel.localScale = new Vector3(s, s, 1f);
    }

    private void Raise(float dy)
    {
        if (panel is not null) panel.anchoredPosition = panelRest + new Vector2(0, dy);
    }

    private void Fade(float a)
    {
        if (group is not null) group.alpha = a;
        if (dim is not null) dim.color = dim.color.WithAlpha(DimAlpha * a);
    }

    private static AnimatorController Build(string name, float enter, float exit, Action<ViewMotion, float> onEnter, Action<ViewMotion, float> onExit)
    {
        var c = new AnimatorController(name);
        // The resting state comes first, so that an animator that has not played anything shows the view.
        c.AddState("Idle", 0f).clip = static (a, _) => Of(a)?.Shown();
        c.AddState(AnimateView.StateEnter, enter).clip = (a, t) => { if (Of(a) is { } m) onEnter(m, t); };
        c.AddState(AnimateView.StateExit, exit).clip = (a, t) => { if (Of(a) is { } m) onExit(m, t); };
        c.AddState(AnimateView.StatePause, 0f);
        c.AddState(AnimateView.StateResume, 0f).clip = static (a, _) => Of(a)?.Shown();
        return c;
    }

    private static ViewMotion? Of(Animator a) => a.GetComponent<ViewMotion>();
}
