/*
 * Static shortcuts that forward to the tween system of the current world, so callers need not hold
 * a world themselves.
 */
using System.Numerics;

namespace Blokari.Engine.Tweening;

/// <summary>Tweens of the current world (<see cref="World.Current"/>); see <see cref="TweenSystem"/>.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call, so after the current world changes, Kill, Complete and IsTweening
    /// search the new world's tweens, while earlier ones stay registered with their own system.
    /// </summary>
    private static TweenSystem System => World.Current.Tweens;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => System.To(getter, setter, end, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => System.To(getter, setter, end, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => System.To(getter, setter, end, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => System.To(getter, setter, end, duration);

    public static Sequence Sequence() => System.Sequence();

    /// <summary>
    /// Negative seconds count as 0, and frame updates skip the frame of creation, so even a zero
    /// delay waits for a later frame.
    /// </summary>
    public static Tween Delay(float seconds, Action callback, bool ignoreTimeScale = false) => System.Delay(seconds, callback, ignoreTimeScale);

    public static int Kill(object targetOrId, bool complete = false) => System.Kill(targetOrId, complete);
    public static int Complete(object targetOrId) => System.Complete(targetOrId);
    public static bool IsTweening(object targetOrId) => System.IsTweening(targetOrId);
}
