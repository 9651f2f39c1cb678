using System.Numerics;

namespace Blokari.Engine.Tweening;

/// <summary>
/// Shakes and punches: moves a Vector3 value through offsets from its start value and back to it.
/// A shake jumps in random directions (each at most <c>randomness</c> degrees off the reverse of the last);
/// a punch swings along one direction with shrinking amplitude. Linear by default.
/// </summary>
public sealed class VibrationTweener : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private Vector3 _base;

    private VibrationTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3[] points)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Duration = MathF.Max(0f, duration);
        Ease = Ease.Linear;
        _points = points;
    }

    /// <summary>The value the vibration started from and returns to.</summary>
    public Vector3 StartValue => _base;

    public static VibrationTweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        int count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var points = new Vector3[count + 2];
        float angle = Random.Shared.NextSingle() * 360f;
        randomness = Math.Clamp(randomness, 0f, 180f);
        for (int i = 0; i < count; i++)
        {
            if (i > 0) angle = angle - 180f + (Random.Shared.NextSingle() * 2f - 1f) * randomness;
            float factor = fadeOut ? (count - i) / (float)count : 1f;
            float rad = angle * (MathF.PI / 180f);
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            points[i + 1] = new Vector3(strength.X * cos, strength.Y * sin, strength.Z * cos) * factor;
        }
        return new VibrationTweener(getter, setter, duration, points);
    }

    public static VibrationTweener Punch(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 punch,
        int vibrato = 10, float elasticity = 1f)
    {
        int count = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var points = new Vector3[count + 2];
        for (int i = 0; i < count; i++)
        {
            float factor = 1f - i / (float)count;
            points[i + 1] = punch * (factor * ((i & 1) == 0 ? 1f : -elasticity));
        }
        return new VibrationTweener(getter, setter, duration, points);
    }

    protected override void Startup() => _base = _getter();

    protected override void ApplyAt(float time, int cycle)
    {
        float u = EaseAt(time) * (_points.Length - 1);
        int i = Math.Clamp((int)u, 0, _points.Length - 2);
        _setter(_base + Vector3.Lerp(_points[i], _points[i + 1], u - i));
    }
}
