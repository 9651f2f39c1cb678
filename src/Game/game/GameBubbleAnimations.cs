using System.Numerics;
using Blokari.Engine.Animation;

namespace Blokari.Core;

/// <summary>The bubble's float: resting while not shown; bobbing and rocking in a loop, backwards with a negative "Speed".</summary>
public static class GameBubbleAnimations
{
    public const float FloatSeconds = 3f;

    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Bubble");
        c.AddBool(GameBubbleItem.IsShowingParameter);
        c.AddFloat(GameBubbleItem.SpeedParameter);
        c.AddState("idle", 1f, loop: true).clip = (animator, _) => Bob(animator, 0f);
        var floating = c.AddState("float", FloatSeconds, loop: true);
        floating.speedParameter = GameBubbleItem.SpeedParameter;
        floating.clip = Bob;
        c.AddTransition("idle", "float").When(GameBubbleItem.IsShowingParameter);
        c.AddTransition("float", "idle").WhenNot(GameBubbleItem.IsShowingParameter);
        return c;
    }

    /// <summary>
    /// Moves and rocks the bubble in steps of a whole pixel on screen (the rocking by the angle that moves its rim by a
    /// pixel): finer steps look the same, and every step repaints the bubble and all that lies under it.
    /// </summary>
    private static void Bob(Animator animator, float t)
    {
        if (animator.GetComponent<GameBubbleItem>() is not { root: { } root }) return;
        float a = MathF.Tau * t;
        float pixels = MathF.Abs(root.parent?.lossyScale.X ?? 1f);
        var position = new Vector2(6f * MathF.Sin(a * 2f), 14f * MathF.Sin(a));
        float rotation = 5f * MathF.Sin(a);
        if (pixels > 0f)
            position = Vector2.Round(position * pixels) / pixels;
        float rimPixels = 0.5f * root.rect.width * pixels;
        if (rimPixels > 1f)
        {
            float step = 180f / MathF.PI / rimPixels;
            rotation = MathF.Round(rotation / step) * step;
        }
        root.anchoredPosition = position;
        root.localRotationZ = rotation;
    }
}
