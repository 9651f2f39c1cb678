/*
 * Supplies add, subtract and scale for a tweened value type, so that Tweener<T> can store end
 * minus start as a change and later write start plus change times eased progress.
 */
using System.Numerics;

namespace Blokari.Engine.Tweening;

/// <summary>Arithmetic a tweener needs of its value type, without boxing.</summary>
internal abstract class TweenMath<T>
{
    /// <summary>
    /// Static state of a generic class exists per T, so Create runs once for each value type; an
    /// unsupported T surfaces as a TypeInitializationException wrapping the NotSupportedException.
    /// </summary>
    public static readonly TweenMath<T> Instance = Create();

    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    /// <summary>
    /// The factor can exceed 1: incremental loops pass the cycle number to add whole changes.
    /// </summary>
    public abstract T Scale(T a, float s);

    private static TweenMath<T> Create()
    {
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Color) => new ColorMath(),
            _ => throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened."),
        };
        // The cast holds because each arm returns the subclass for the very type it tested.
        return (TweenMath<T>)math;
    }
}

/// <summary>
/// From 2 to 10, Sub gives 8; at progress 0.25 Scale gives 2 and Add gives 4.
/// </summary>
internal sealed class FloatMath : TweenMath<float>
{
    public override float Add(float a, float b) => a + b;
    public override float Sub(float a, float b) => a - b;
    public override float Scale(float a, float s) => a * s;
}

internal sealed class Vector2Math : TweenMath<Vector2>
{
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, float s) => a * s;
}

internal sealed class Vector3Math : TweenMath<Vector3>
{
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, float s) => a * s;
}

internal sealed class ColorMath : TweenMath<Color>
{
    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public override Color Scale(Color a, float s) => new(a.r * s, a.g * s, a.b * s, a.a * s);
}
