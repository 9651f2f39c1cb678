namespace Blokari.Engine;

/// <summary>
/// A wait on the world's clock, checked once a frame in the routine pass: game time (scaled, stands still
/// while paused) or real time, one-shot or looping, with a completion and an optional per-frame progress
/// callback. It can be restarted without allocating. A new countdown is first checked on the next frame;
/// one whose owner is destroyed ends silently. Made by <see cref="RoutineScheduler.StartCountdown"/>.
/// </summary>
public sealed class Countdown
{
    private readonly RoutineScheduler _scheduler;
    private readonly EngineTime _time;
    private readonly Action? _onComplete;
    private readonly Action<float>? _onUpdate;
    private readonly Component? _owner;
    private readonly bool _hasOwner;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _elapsedBeforeCancel;
    private float? _elapsedBeforePause;
    private int _run;

    internal Countdown(RoutineScheduler scheduler, EngineTime time, float duration, Action? onComplete, Action<float>? onUpdate,
        bool isLooped, bool usesRealTime, Component? owner)
    {
        _scheduler = scheduler;
        _time = time;
        Duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        IsLooped = isLooped;
        UsesRealTime = usesRealTime;
        _owner = owner;
        _hasOwner = owner is not null;
        _startTime = Now;
        _lastUpdateTime = _startTime;
    }

    public float Duration { get; private set; }
    public bool IsLooped { get; set; }
    public bool IsCompleted { get; private set; }
    public bool UsesRealTime { get; }
    public bool IsCancelled => _elapsedBeforeCancel.HasValue;
    public bool IsPaused => _elapsedBeforePause.HasValue;
    public bool IsOwnerDestroyed => _hasOwner && !_owner;
    public bool IsDone => IsCompleted || IsCancelled || IsOwnerDestroyed;

    /// <summary>True from scheduling until the pass drops the countdown from its active list.</summary>
    internal bool IsScheduled { get; set; }

    /// <summary>The frame it was scheduled in; it joins the pass of a later frame.</summary>
    internal int ScheduledFrame { get; set; }

    /// <summary>Ends a running countdown; with <paramref name="complete"/> its completion runs at once.</summary>
    public void Cancel(bool complete = false)
    {
        if (IsDone) return;
        _elapsedBeforeCancel = Elapsed;
        _elapsedBeforePause = null;
        if (complete) _onComplete?.Invoke();
    }

    public void Pause()
    {
        if (IsPaused || IsDone) return;
        _elapsedBeforePause = Elapsed;
    }

    public void Resume()
    {
        if (!IsPaused || IsDone) return;
        _elapsedBeforePause = null;
    }

    /// <summary>Seconds run so far: the whole duration once due, and frozen while paused or after a cancel.</summary>
    public float Elapsed
    {
        get
        {
            if (IsCompleted || Now >= FireTime) return Duration;
            return _elapsedBeforeCancel ?? _elapsedBeforePause ?? Now - _startTime;
        }
    }

    /// <summary>
    /// Runs again from now for <paramref name="duration"/> seconds, reusing the object. A done countdown
    /// rejoins the pass on the next frame; one whose owner is destroyed stays done.
    /// </summary>
    public void Restart(float duration)
    {
        if (IsOwnerDestroyed) return;
        _run++;
        Duration = duration;
        IsCompleted = false;
        _elapsedBeforeCancel = null;
        _elapsedBeforePause = null;
        _startTime = Now;
        _lastUpdateTime = _startTime;
        if (!IsScheduled) _scheduler.Schedule(this);
    }

    /// <summary>One frame of this countdown, called by the routine pass.</summary>
    internal void Update()
    {
        if (IsDone) return;
        float now = Now;
        if (IsPaused)
        {
            // A pause shifts the start so that the elapsed time stands still.
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return;
        }
        _lastUpdateTime = now;
        _onUpdate?.Invoke(Elapsed);
        if (now < FireTime) return;
        int run = _run;
        _onComplete?.Invoke();
        // A callback that restarted this countdown has begun a new run; it must not be ended here.
        if (run != _run) return;
        if (IsLooped) _startTime = now;
        else IsCompleted = true;
    }

    private float FireTime => _startTime + Duration;

    private float Now => UsesRealTime ? _time.realtimeSinceStartup : _time.time;
}
