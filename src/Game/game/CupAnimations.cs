using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>
/// The cup's state machine: "hide" (resting under its cells), "outline" (a glowing pulse when some of its
/// cells are cleared) and "show" (the cup bursts out with its shine; the end is announced to <see cref="CupAnimListener"/>).
/// </summary>
public static class CupAnimations
{
    public const string Hide = "hide";
    public const string Outline = "outline";
    public const string Show = "show";
    public const float OutlineSeconds = 0.6f;
    public const float ShowSeconds = 0.8f;

    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Cup");
        c.AddTrigger(Hide);
        c.AddTrigger(Outline);
        c.AddTrigger(Show);
        c.AddState(Hide, 1f, loop: true).clip = Resting;
        c.AddState(Outline, OutlineSeconds).clip = Pulse;
        c.AddState(Show, ShowSeconds).AddEvent(1f, CupAnimListener.ShowFinishedEvent).clip = Burst;
        // "show" is final: nothing may cut it short before its end is announced. Every trigger is consumed
        // wherever it is heard (also by re-entering the state it names), so that none lingers and fires later.
        c.AddTransition(Hide, Show).When(Show);
        c.AddTransition(Hide, Outline).When(Outline);
        c.AddTransition(Hide, Hide).When(Hide);
        c.AddTransition(Outline, Show).When(Show);
        c.AddTransition(Outline, Outline).When(Outline);
        c.AddTransition(Outline, Hide).When(Hide);
        c.GetState(Outline)!.ThenAtEnd(Hide);
        return c;
    }

    private static void Resting(Animator animator, float t)
    {
        if (animator.GetComponent<CupVisual>() is not { } v) return;
        v.cup.transform.localScale = Vector3.One;
        v.glow.color = v.glow.color.WithAlpha(0f);
        v.shine.gameObject.SetActive(false);
    }

    private static void Pulse(Animator animator, float t)
    {
        if (animator.GetComponent<CupVisual>() is not { } v) return;
        float wave = MathF.Sin(MathF.PI * t);
        v.cup.transform.localScale = new Vector3(1f + 0.12f * wave, 1f + 0.12f * wave, 1f);
        v.glow.color = v.glow.color.WithAlpha(0.9f * wave);
    }

    private static void Burst(Animator animator, float t)
    {
        if (animator.GetComponent<CupVisual>() is not { } v) return;
        v.shine.gameObject.SetActive(true);
        v.shine.color = v.shine.color.WithAlpha(MathF.Min(1f, t * 3f));
        v.shine.transform.localRotationZ = -90f * t;
        float s = t < 0.4f ? 1f + 0.35f * (t / 0.4f) : 1.35f - 0.15f * ((t - 0.4f) / 0.6f);
        v.cup.transform.localScale = new Vector3(s, s, 1f);
        v.glow.color = v.glow.color.WithAlpha(1f - t);
    }
}

/// <summary>The cup's pictures, as the state machine's clips move them.</summary>
public sealed class CupVisual : Behaviour
{
    public Image cup = null!;
    public Image glow = null!;
    public Image shine = null!;
}
