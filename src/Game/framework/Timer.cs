using Blokari.Engine;

namespace Vexel;

/// <summary>
/// A one-shot or looping timer driven by the frame loop, on game time or real time, with a completion and
/// an optional progress callback. Timers are updated by the process-wide <see cref="TimerManager"/>;
/// a new timer is first updated by the manager's next pass. Main thread only.
/// </summary>
public sealed class Timer
{
    private static TimerManager? _manager;

    static Timer() => ProcessStatics.Register(static () => _manager = null);

    public float duration { get; private set; }
    public bool isLooped { get; set; }
    public bool isCompleted { get; private set; }
    public bool usesRealTime { get; private set; }

    private readonly Action? _onComplete;
    private readonly Action<float>? _onUpdate;
    private readonly World _world;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;
    private readonly Component? _autoDestroyOwner;
    private readonly bool _hasAutoDestroyOwner;
    private int _run;

    private Timer(World world, float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, Component? autoDestroyOwner)
    {
        _world = world;
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
    }

    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;
    public bool isPaused => _timeElapsedBeforePause.HasValue;
    public bool isOwnerDestroyed => _hasAutoDestroyOwner && !_autoDestroyOwner;
    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    /// <summary>Registers a timer; with an owner, the timer ends silently once the owner is destroyed.</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        var manager = Manager();
        var timer = new Timer(manager.World, duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        manager.RegisterTimer(timer);
        return timer;
    }

    /// <summary>Ends a running timer; with <paramref name="isCompleted"/> its completion callback runs at once.</summary>
    public static void Cancel(Timer? timer, bool isCompleted = false) => timer?.Cancel(isCompleted);

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers() => LiveManager()?.CancelAllTimers();

    public void Cancel(bool isCompleted = false)
    {
        if (isDone) return;
        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
        if (isCompleted) _onComplete?.Invoke();
    }

    public void Pause()
    {
        if (isPaused || isDone) return;
        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone) return;
        _timeElapsedBeforePause = null;
    }

    public float GetTimeElapsed()
    {
        if (isCompleted || GetWorldTime() >= GetFireTime()) return duration;
        return _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? GetWorldTime() - _startTime;
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => duration > 0 ? GetTimeElapsed() / duration : 1f;

    public float GetRatioRemaining() => duration > 0 ? GetTimeRemaining() / duration : 0f;

    /// <summary>One frame of this timer, called by the manager's pass.</summary>
    internal void Update()
    {
        if (isDone) return;
        float now = GetWorldTime();
        if (isPaused)
        {
            // A pause shifts the start so that the elapsed time stands still.
            _startTime += now - _lastUpdateTime;
            _lastUpdateTime = now;
            return;
        }
        _lastUpdateTime = now;
        _onUpdate?.Invoke(GetTimeElapsed());
        if (now >= GetFireTime())
        {
            int run = _run;
            _onComplete?.Invoke();
            // A callback that restarted this timer has begun a new run; it must not be ended here.
            if (run != _run) return;
            if (isLooped) _startTime = now;
            else isCompleted = true;
        }
    }

    /// <summary>
    /// Runs this timer again from now for <paramref name="newDuration"/> seconds, reusing the object so that
    /// timers restarted all the time (idle effects) allocate nothing. A done timer rejoins at the manager's
    /// next pass; a timer whose owner is destroyed stays done.
    /// </summary>
    public void Restart(float newDuration)
    {
        if (isOwnerDestroyed) return;
        _run++;
        duration = newDuration;
        isCompleted = false;
        _timeElapsedBeforeCancel = null;
        _timeElapsedBeforePause = null;
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
        if (!InManager) Manager().RegisterTimer(this);
    }

    /// <summary>True from registration until the manager drops the timer from its active list.</summary>
    internal bool InManager { get; set; }

    private float GetFireTime() => _startTime + duration;

    private float GetWorldTime() => usesRealTime ? _world.Time.realtimeSinceStartup : _world.Time.time;

    private static TimerManager Manager()
    {
        var live = LiveManager();
        if (live is not null) return live;
        var world = World.Current;
        _manager = world.Scenes.FindObjectOfType<TimerManager>();
        if (_manager is null)
        {
            var go = new GameObject(world, TimerManager.ObjectName);
            GameObject.DontDestroyOnLoad(go);
            _manager = go.AddComponent<TimerManager>();
        }
        return _manager;
    }

    private static TimerManager? LiveManager() => _manager ? _manager : null;
}

/// <summary>Timers owned by a component.</summary>
public static class TimerExtensions
{
    /// <summary>Registers a timer that ends silently once <paramref name="owner"/> is destroyed.</summary>
    public static Timer AttachTimer(this Component owner, float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false)
        => Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, owner);
}
