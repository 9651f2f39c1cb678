namespace Blokari.Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tweener, a path, a shake or a sequence of those.
/// A tween runs after its delay for <see cref="Duration"/> seconds per loop, eased, and then completes;
/// by default it is killed when complete. Settings are chained with the extension methods of
/// <see cref="TweenSettings"/> (SetEase, SetLoops, OnComplete …).
/// </summary>
public abstract class Tween
{
    // Float frame steps rarely sum to a duration exactly; a position this close to the end is the end.
    private const float EndTolerance = 1e-5f;

    private float _delayLeft;
    private float _position;
    private int _cycle;
    private bool _startupDone;
    private bool _startFired;

    internal TweenSystem? System;
    internal Sequence? Parent;
    internal int CreatedFrame;
    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    internal Func<float, float>? Curve { get; set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Killed once complete (the default). A tween that is not auto-killed can be rewound and replayed.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The object the tween works on; tweens are killed by target, and when a target component dies.</summary>
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => _position;
    public int CompletedLoops => IsComplete ? Loops : _cycle;
    public bool IsNested => Parent is not null;

    /// <summary>Total length of all loops without the delay (infinity for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal bool IsStartedUp => _startupDone;
    internal bool HasPlayed => _startFired;

    internal bool TargetIsGone => Target switch
    {
        Component c => !c,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    /// <summary>Captures start values; called once, when the tween first starts (after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at <paramref name="time"/> seconds into loop number <paramref name="cycle"/> (already reversed on a yoyo's way back).</summary>
    protected abstract void ApplyAt(float time, int cycle);

    /// <summary>A further loop of a restart or incremental tween begins.</summary>
    protected virtual void OnLoopRestart() { }

    /// <summary>Puts everything back at the start.</summary>
    protected virtual void ApplyRewind() => ApplyAt(0f, 0);

    /// <summary>The eased progress 0..1 at a time within a loop.</summary>
    protected float EaseAt(float time)
    {
        if (Duration <= 0f) return 1f;
        float t = Math.Clamp(time / Duration, 0f, 1f);
        return Curve is null ? Easing.Evaluate(Ease, t) : Curve(t);
    }

    internal void ResetDelay(float delay)
    {
        Delay = delay;
        _delayLeft = delay;
    }

    /// <summary>Runs the startup now (for From tweens, whose start shows at once).</summary>
    internal void ForceStartup()
    {
        if (_startupDone) return;
        _startupDone = true;
        Startup();
    }

    internal void Tick(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > EndTolerance) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
            if (dt < 0f) dt = 0f;
        }
        GoTo(_position + dt);
    }

    /// <summary>Moves the play head to a position (seconds after the delay, over all loops), firing callbacks on the way.</summary>
    internal void GoTo(float position)
    {
        ForceStartup();
        if (!_startFired)
        {
            _startFired = true;
            onStart?.Invoke();
            if (!IsActive) return;
        }

        bool end = Duration <= 0f || (Loops >= 0 && position >= FullDuration - EndTolerance);
        int cycle;
        float cycleTime;
        if (end)
        {
            position = Loops < 0 ? Duration : FullDuration;
            cycle = Math.Max(Loops, 1) - 1;
            cycleTime = Duration;
        }
        else
        {
            if (position < 0f) position = 0f;
            cycle = (int)(position / Duration);
            cycleTime = position - cycle * Duration;
        }

        while (_cycle < cycle)
        {
            ApplyCycle(Duration, _cycle);
            onStepComplete?.Invoke();
            if (!IsActive) return;
            _cycle++;
            if (LoopType != LoopType.Yoyo) OnLoopRestart();
        }
        if (cycle < _cycle)
        {
            _cycle = cycle;
            if (LoopType != LoopType.Yoyo) OnLoopRestart();
        }

        _position = position;
        ApplyCycle(cycleTime, cycle);
        onUpdate?.Invoke();
        if (!IsActive) return;

        if (!end)
        {
            IsComplete = false;
            return;
        }
        if (IsComplete) return;
        IsComplete = true;
        onStepComplete?.Invoke();
        if (!IsActive) return;
        onComplete?.Invoke();
        if (AutoKill && Parent is null) Kill();
    }

    private void ApplyCycle(float time, int cycle)
    {
        bool back = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        ApplyAt(back ? Duration - time : time, cycle);
    }

    public void Play()
    {
        if (!IsActive || IsPlaying) return;
        IsPlaying = true;
        onPlay?.Invoke();
    }

    public void Pause()
    {
        if (!IsActive || !IsPlaying) return;
        IsPlaying = false;
        onPause?.Invoke();
    }

    public void TogglePause()
    {
        if (IsPlaying) Pause(); else Play();
    }

    /// <summary>Back to the start (the start values are shown again) and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive) return;
        if (_startupDone)
        {
            _cycle = 0;
            ApplyRewind();
        }
        _position = 0f;
        _cycle = 0;
        IsComplete = false;
        if (includeDelay) _delayLeft = Delay;
        IsPlaying = false;
    }

    /// <summary>Plays again from the start.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        Rewind(includeDelay);
        Play();
    }

    /// <summary>
    /// Jumps to the end: end values set, OnComplete called, killed when auto-kill is on.
    /// An endless tween ends at the rest position of its current loop (a yoyo back at its start).
    /// </summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || Parent is not null) return;
        if (Loops < 0)
        {
            int last = LoopType == LoopType.Yoyo ? _cycle | 1 : _cycle;
            Loops = last + 1;
        }
        _delayLeft = 0f;
        GoTo(FullDuration);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || Parent is not null) return;
        if (complete)
        {
            Complete();
            if (!IsActive) return;
        }
        MarkKilled();
    }

    internal void MarkKilled()
    {
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        onKill?.Invoke();
    }

    /// <summary>Killed: nested tweens die with their sequence.</summary>
    private protected virtual void OnKilled() { }
}
