using System.Numerics;

namespace Blokari.Engine.Tweening;

public enum PathType
{
    /// <summary>Straight lines between the waypoints.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
    /// <summary>Cubic Bézier segments: waypoints in threes (first control, second control, end point).</summary>
    CubicBezier,
}

/// <summary>
/// Moves a position along a path that starts where the value is when the tween starts and runs through
/// the waypoints at constant speed (the easing shapes progress along the path's length).
/// </summary>
public sealed class PathTweener : Tween
{
    private const int SamplesPerSegment = 16;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private Vector3[] _points = [];
    private float[] _lengths = [];
    private int _segments;

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        if (type == PathType.CubicBezier && waypoints.Length % 3 != 0)
            throw new ArgumentException("A Bézier path takes waypoints in threes: control, control, end.", nameof(waypoints));
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        Duration = MathF.Max(0f, duration);
    }

    public PathType Type => _type;

    protected override void Startup()
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = _getter();
        _waypoints.CopyTo(_points, 1);
        _segments = _type == PathType.CubicBezier ? _waypoints.Length / 3 : _waypoints.Length;

        // Arc length at evenly spaced curve parameters, so that time maps to distance.
        _lengths = new float[_segments * SamplesPerSegment + 1];
        var previous = _points[0];
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Evaluate(i / (float)SamplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    protected override void ApplyAt(float time, int cycle)
    {
        float total = _lengths[^1];
        if (total <= 0f)
        {
            _setter(_points[^1]);
            return;
        }
        float distance = EaseAt(time) * total;
        int hi = Array.BinarySearch(_lengths, distance);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, _lengths.Length - 1);
        float span = _lengths[hi] - _lengths[hi - 1];
        float frac = span > 0f ? (distance - _lengths[hi - 1]) / span : 0f;
        _setter(Evaluate((hi - 1 + Math.Clamp(frac, 0f, 1f)) / SamplesPerSegment));
    }

    /// <summary>The point at a path parameter: the integer part picks the segment.</summary>
    private Vector3 Evaluate(float u)
    {
        int seg = Math.Clamp((int)u, 0, _segments - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        switch (_type)
        {
            case PathType.CubicBezier:
            {
                var p0 = _points[seg * 3];
                var c1 = _points[seg * 3 + 1];
                var c2 = _points[seg * 3 + 2];
                var p1 = _points[seg * 3 + 3];
                float m = 1f - t;
                return m * m * m * p0 + 3f * m * m * t * c1 + 3f * m * t * t * c2 + t * t * t * p1;
            }
            case PathType.CatmullRom:
            {
                var p0 = _points[Math.Max(seg - 1, 0)];
                var p1 = _points[seg];
                var p2 = _points[seg + 1];
                var p3 = _points[Math.Min(seg + 2, _points.Length - 1)];
                float t2 = t * t, t3 = t2 * t;
                return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
            }
            default:
                return Vector3.Lerp(_points[seg], _points[seg + 1], t);
        }
    }
}
