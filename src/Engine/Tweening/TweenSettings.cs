namespace Blokari.Engine.Tweening;

/// <summary>Chained settings and callbacks of tweens; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.Ease = ease;
        t.Curve = null;
        return t;
    }

    /// <summary>Eases with a custom curve: progress 0..1 in, eased progress out.</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        t.Curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.IsNested) throw new InvalidOperationException("Set the loops before adding the tween to a sequence.");
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = loopType;
        return t;
    }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.IsNested) throw new InvalidOperationException("Set the delay before adding the tween to a sequence.");
        t.ResetDelay(MathF.Max(0f, seconds));
        return t;
    }

    /// <summary>With true the tween runs on real time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    /// <summary>The object the tween works on: kill and complete by target, killed when the target is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>Called once, when the tween first starts after its delay.</summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnPlay<T>(this T t, Action callback) where T : Tween { t.onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action callback) where T : Tween { t.onPause = callback; return t; }
    /// <summary>Called after every step of the tween.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }

    /// <summary>A routine wait that ends when the tween is complete or killed.</summary>
    public static CustomYieldInstruction WaitForCompletion(this Tween t) => new TweenWait(t);

    private sealed class TweenWait(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => tween.IsActive && !tween.IsComplete;
    }
}
