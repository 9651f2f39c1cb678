/*
 * Builds tweens that read and write one property of a rect transform through a pair of closures,
 * and hands them to the tween system of that transform's world. Value tweens go through Make,
 * where the system creates the tweener; paths, shakes and punches are built here and pass through
 * Run. Both routes set the transform as target, and the component methods at the end use a target
 * to kill, complete, pause or play tweens. The single-axis shortcuts read the whole property
 * afresh at each write, so tweens of different axes can overlap.
 */
using System.Numerics;

namespace Blokari.Engine.Tweening;

/// <summary>
/// Tweens of a rect transform (its target), run by the transform's world. Rotations tween the raw angle,
/// so an end angle of -1440 turns four full circles.
/// </summary>
public static class RectTransformTweens
{
    /// <summary>
    /// Registers a tween that was built here and not by the system's To. The type parameter keeps
    /// the concrete type, so the caller gets a PathTweener or VibrationTweener back and can go on
    /// chaining.
    /// </summary>
    private static T Run<T>(RectTransform t, T tween) where T : Tween
    {
        tween.SetTarget(t);
        return t.World.Tweens.Add(tween);
    }

    /// <summary>
    /// The closures and the end value share one type, which picks the overload: Vector3 for
    /// positions and scale, Vector2 for anchored position and size, float for a single axis or an
    /// angle.
    /// </summary>
    private static Tweener<Vector3> Make(RectTransform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        t.World.Tweens.To(get, set, end, duration).SetTarget(t);

    private static Tweener<Vector2> Make(RectTransform t, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        t.World.Tweens.To(get, set, end, duration).SetTarget(t);

    private static Tweener<float> Make(RectTransform t, Func<float> get, Action<float> set, float end, float duration) =>
        t.World.Tweens.To(get, set, end, duration).SetTarget(t);

    // World position.
    public static Tweener<Vector3> DOMove(this RectTransform t, Vector3 end, float duration) =>
        Make(t, () => t.position, v => t.position = v, end, duration);

    /// <summary>
    /// Only X is replaced, in a position read again at each write. If another tween has moved Y to
    /// 7 meanwhile, writing x = 4 keeps that 7; a Y captured when the tween was made would undo the
    /// change.
    /// </summary>
    public static Tweener<float> DOMoveX(this RectTransform t, float end, float duration) =>
        Make(t, () => t.position.X, x => t.position = t.position with { X = x }, end, duration);

    /// <summary>
    /// Can overlap with DOMoveX, but DOMove writes all three components, so beside it the tween
    /// applied last decides Y.
    /// </summary>
    public static Tweener<float> DOMoveY(this RectTransform t, float end, float duration) =>
        Make(t, () => t.position.Y, y => t.position = t.position with { Y = y }, end, duration);

    // Position in the parent's space.
    public static Tweener<Vector3> DOLocalMove(this RectTransform t, Vector3 end, float duration) =>
        Make(t, () => t.localPosition, v => t.localPosition = v, end, duration);

    /// <summary>
    /// Works on localPosition, so a parent that moves meanwhile carries the transform along;
    /// DOMoveX writes the world coordinate at each step instead.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this RectTransform t, float end, float duration) =>
        Make(t, () => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, end, duration);

    public static Tweener<float> DOLocalMoveY(this RectTransform t, float end, float duration) =>
        Make(t, () => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, end, duration);

    // Anchored position.
    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 end, float duration) =>
        Make(t, () => t.anchoredPosition, v => t.anchoredPosition = v, end, duration);

    /// <summary>
    /// Leaves Y as it finds it, so it can run beside DOAnchorPosY when the two axes need different
    /// durations or easings.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform t, float end, float duration) =>
        Make(t, () => t.anchoredPosition.X, x => t.anchoredPosition = t.anchoredPosition with { X = x }, end, duration);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float end, float duration) =>
        Make(t, () => t.anchoredPosition.Y, y => t.anchoredPosition = t.anchoredPosition with { Y = y }, end, duration);

    /// <summary>
    /// Writes both components at every step, so a change made to either while the tween runs is
    /// overwritten.
    /// </summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Make(t, () => t.sizeDelta, v => t.sizeDelta = v, end, duration);

    // Scale.
    public static Tweener<Vector3> DOScale(this RectTransform t, Vector3 end, float duration) =>
        Make(t, () => t.localScale, v => t.localScale = v, end, duration);

    /// <summary>
    /// Sets Z as well: 2 becomes (2, 2, 2), so a transform that starts at (1, 3, 1) ends with even
    /// proportions.
    /// </summary>
    public static Tweener<Vector3> DOScale(this RectTransform t, float end, float duration) =>
        t.DOScale(new Vector3(end, end, end), duration);

    public static Tweener<float> DOScaleX(this RectTransform t, float end, float duration) =>
        Make(t, () => t.localScale.X, x => t.localScale = t.localScale with { X = x }, end, duration);

    public static Tweener<float> DOScaleY(this RectTransform t, float end, float duration) =>
        Make(t, () => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, end, duration);

    // Rotation about z, in degrees.
    public static Tweener<float> DORotate(this RectTransform t, float endZ, float duration) =>
        Make(t, () => WorldRotation(t), z => t.localRotationZ = z - ParentRotation(t), endZ, duration);

    /// <summary>
    /// Only the Z component is used; X and Y of the angles are ignored.
    /// </summary>
    public static Tweener<float> DORotate(this RectTransform t, Vector3 endEuler, float duration) => t.DORotate(endEuler.Z, duration);

    /// <summary>
    /// The angle is not wrapped and takes no shortest way: from 350 to 10 it falls by 340 degrees.
    /// Pass 370 to turn 20 degrees forward.
    /// </summary>
    public static Tweener<float> DOLocalRotate(this RectTransform t, float endZ, float duration) =>
        Make(t, () => t.localRotationZ, z => t.localRotationZ = z, endZ, duration);

    public static Tweener<float> DOLocalRotate(this RectTransform t, Vector3 endEuler, float duration) => t.DOLocalRotate(endEuler.Z, duration);

    // Paths.
    public static PathTweener DOPath(this RectTransform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Run(t, new PathTweener(() => t.position, v => t.position = v, waypoints, duration, type));

    /// <summary>
    /// The path starts at the local position held when the tween starts, so the waypoints should
    /// not repeat it. PathTweener copies the array, and throws when it is empty or when a Bézier
    /// path's count is not a multiple of three.
    /// </summary>
    public static PathTweener DOLocalPath(this RectTransform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Run(t, new PathTweener(() => t.localPosition, v => t.localPosition = v, waypoints, duration, type));

    // Shakes (local position, scale, z rotation).
    public static VibrationTweener DOShakePosition(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static VibrationTweener DOShakePosition(this RectTransform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Run(t, VibrationTweener.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// A single strength fills X and Y and leaves Z at 0: 0.2 becomes (0.2, 0.2, 0).
    /// </summary>
    public static VibrationTweener DOShakeScale(this RectTransform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    /// <summary>
    /// Writes the whole localScale, as DOScale does, so when both run on one transform the later
    /// write of a frame wins.
    /// </summary>
    public static VibrationTweener DOShakeScale(this RectTransform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Run(t, VibrationTweener.Shake(() => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>
    /// The shake works on vectors, so the angle travels in Z: the getter wraps it, the strength is
    /// set on Z alone, and the setter drops whatever X and Y hold.
    /// </summary>
    public static VibrationTweener DOShakeRotation(this RectTransform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Run(t, VibrationTweener.Shake(() => new Vector3(0f, 0f, t.localRotationZ), v => t.localRotationZ = v.Z, duration,
            new Vector3(0f, 0f, strength), vibrato, randomness, fadeOut));

    // Punches.
    public static VibrationTweener DOPunchScale(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(t, VibrationTweener.Punch(() => t.localScale, v => t.localScale = v, duration, punch, vibrato, elasticity));

    public static VibrationTweener DOPunchPosition(this RectTransform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(t, VibrationTweener.Punch(() => t.localPosition, v => t.localPosition = v, duration, punch, vibrato, elasticity));

    /// <summary>
    /// Carries the angle in Z of a vector, as DOShakeRotation does, and works on the local angle,
    /// so a turning parent adds its own rotation on top.
    /// </summary>
    public static VibrationTweener DOPunchRotation(this RectTransform t, float punchZ, float duration, int vibrato = 10, float elasticity = 1f) =>
        Run(t, VibrationTweener.Punch(() => new Vector3(0f, 0f, t.localRotationZ), v => t.localRotationZ = v.Z, duration,
            new Vector3(0f, 0f, punchZ), vibrato, elasticity));

    /// <summary>
    /// Sums the raw z angles of the ancestors. DORotate's setter subtracts this at each write, so
    /// the world angle is met even while a parent turns: with ancestors at 30 and 15, a world angle
    /// of 90 is written as a local 45.
    /// </summary>
    private static float ParentRotation(RectTransform t)
    {
        float z = 0f;
        // Starts at the parent, leaving out the transform's own angle; a root gives 0. The whole
        // chain is walked on each call, so the cost of a DORotate step grows with depth.
        for (var p = t.parent; p is not null; p = p.parent) z += p.localRotationZ;
        return z;
    }

    /// <summary>
    /// The inverse of DORotate's setter: a local 20 under ancestors totalling 45 reads as 65, and
    /// writing 65 gives back 20, so the tween starts without a jump.
    /// </summary>
    private static float WorldRotation(RectTransform t) => t.localRotationZ + ParentRotation(t);
}

/// <summary>Killing and completing the tweens of any component (a transform, a graphic …).</summary>
public static class ComponentTweens
{
    /// <summary>Kills the tweens whose target is this component; with <paramref name="complete"/> they first jump to their end.</summary>
    public static int DOKill(this Component c, bool complete = false) => c.World.Tweens.Kill(c, complete);

    /// <summary>
    /// Tween.Complete does nothing on a tween nested in a sequence; complete the sequence itself to
    /// bring its children to their end.
    /// </summary>
    public static int DOComplete(this Component c) => c.World.Tweens.Complete(c);

    /// <summary>
    /// Tween.Pause keeps the position and leaves the tween active, so DOPlay can carry on from the
    /// same point.
    /// </summary>
    public static int DOPause(this Component c) => c.World.Tweens.Pause(c);

    public static int DOPlay(this Component c) => c.World.Tweens.Play(c);
}
