namespace Blokari.Engine.Tweening;

/// <summary>
/// Tweens one value (float, Vector2, Vector3 or Color) from what its getter reads when the tween starts
/// to an end value, writing each step through its setter.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly TweenMath<T> Math = TweenMath<T>.Instance;

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endArgument;
    private T _start;
    private T _change;
    private bool _relative;
    private bool _from;
    private bool _fromRelative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _endArgument = end;
        Duration = MathF.Max(0f, duration);
    }

    public T StartValue => _start;
    public T EndValue => Math.Add(_start, _change);

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (IsStartedUp) throw new InvalidOperationException("SetRelative must be called before the tween starts.");
        _relative = relative;
        return this;
    }

    /// <summary>Plays from the given value to the current one; the given value shows at once.</summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (IsStartedUp) throw new InvalidOperationException("From must be called before the tween starts.");
        _from = true;
        _fromRelative = isRelative;
        ForceStartup();
        ApplyAt(0f, 0);
        return this;
    }

    protected override void Startup()
    {
        var current = _getter();
        T end;
        if (_from)
        {
            _start = _fromRelative ? Math.Add(current, _endArgument) : _endArgument;
            end = current;
        }
        else
        {
            _start = current;
            end = _relative ? Math.Add(current, _endArgument) : _endArgument;
        }
        _change = Math.Sub(end, _start);
    }

    protected override void ApplyAt(float time, int cycle)
    {
        var value = Math.Add(_start, Math.Scale(_change, EaseAt(time)));
        if (LoopType == LoopType.Incremental && cycle > 0) value = Math.Add(value, Math.Scale(_change, cycle));
        _setter(value);
    }
}
