using Blokari.Engine;
using Blokari.Engine.Platform;

namespace Vexel;

/// <summary>
/// A one-shot or looping timer on game time or real time, with a completion and an optional progress
/// callback: the game's face over a countdown of the world's scheduler, so the frame clock drives it like
/// every other wait. A new timer is first updated on the next frame. Main thread only.
/// </summary>
public sealed class Timer
{
    private static TimerManager? _manager;

    static Timer() => ProcessStatics.Register(static () => _manager = null);

    private readonly Countdown _countdown;

    private Timer(Countdown countdown) => _countdown = countdown;

    public float duration => _countdown.Duration;
    public bool isLooped { get => _countdown.IsLooped; set => _countdown.IsLooped = value; }
    public bool isCompleted => _countdown.IsCompleted;
    public bool usesRealTime => _countdown.UsesRealTime;
    public bool isCancelled => _countdown.IsCancelled;
    public bool isPaused => _countdown.IsPaused;
    public bool isOwnerDestroyed => _countdown.IsOwnerDestroyed;
    public bool isDone => _countdown.IsDone;

    /// <summary>Registers a timer; with an owner, the timer ends silently once the owner is destroyed.</summary>
    public static Timer Register(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        MainThreadCheck.Assert(nameof(Timer));
        var routines = Manager().World.Routines;
        return new Timer(routines.StartCountdown(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner));
    }

    /// <summary>Ends a running timer; with <paramref name="isCompleted"/> its completion callback runs at once.</summary>
    public static void Cancel(Timer? timer, bool isCompleted = false) => timer?.Cancel(isCompleted);

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers() => LiveManager()?.CancelAllTimers();

    public void Cancel(bool isCompleted = false) => _countdown.Cancel(isCompleted);

    public void Pause() => _countdown.Pause();

    public void Resume() => _countdown.Resume();

    public float GetTimeElapsed() => _countdown.Elapsed;

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => duration > 0 ? GetTimeElapsed() / duration : 1f;

    public float GetRatioRemaining() => duration > 0 ? GetTimeRemaining() / duration : 0f;

    /// <summary>
    /// Runs this timer again from now for <paramref name="newDuration"/> seconds, reusing the object so that
    /// timers restarted all the time (idle effects) allocate nothing. A done timer rejoins on the next frame;
    /// a timer whose owner is destroyed stays done.
    /// </summary>
    public void Restart(float newDuration) => _countdown.Restart(newDuration);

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
