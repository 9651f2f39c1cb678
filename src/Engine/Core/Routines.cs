using System.Collections;

using Blokari.Engine.Platform;

namespace Blokari.Engine;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Behaviour? Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal int YieldFrame { get; set; }
    internal float WaitUntilTime { get; set; }
    public bool IsDone { get; internal set; }
}

/// <summary>Waits until after the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A wait whose end is decided by <see cref="keepWaiting"/>, checked once a frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>
/// The world's one scheduler. Routines run at once to their first yield, then resume once a frame after
/// Update (null, seconds, conditions, other routines, async operations) or after drawing (end of frame).
/// In the same pass run the actions due on a game time and the countdowns; all of them read the world's
/// clock, so a host that steps the clock by hand drives every wait alike.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Countdown> _countdowns = new();
    private readonly List<Countdown> _countdownsToAdd = new();
    private readonly List<(float due, Action action)> _timed = new();
    private readonly List<Action> _dueScratch = new();
    private readonly List<Coroutine> _frame = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Action> _nextFrameActions = new();
    private readonly List<Action> _endOfFrameActions = new();
    private readonly List<Action> _actionScratch = new();
    private readonly List<Coroutine> _scratch = new();

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _frame.Count + _endOfFrame.Count;

    /// <summary>Starts a routine owned by a behaviour (or by nobody); it stops when its owner is disabled.</summary>
    public Coroutine Start(Behaviour? owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        StopOwned(_frame, owner);
        StopOwned(_endOfFrame, owner);
    }

    private static void StopOwned(List<Coroutine> list, Behaviour owner)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Owner, owner)) { list[i].IsDone = true; list[i].Stack.Clear(); }
    }

    /// <summary>Runs an action once, on the next frame after Update.</summary>
    public void NextFrame(Action action) => _nextFrameActions.Add(action);

    /// <summary>Runs an action once, after this frame has been drawn.</summary>
    public void AtEndOfFrame(Action action) => _endOfFrameActions.Add(action);

    /// <summary>Runs an action once, in the pass of the first frame whose game time has reached <paramref name="gameTime"/>.</summary>
    public void RunAt(float gameTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _timed.Add((gameTime, action));
    }

    /// <summary>
    /// Starts a countdown of <paramref name="duration"/> seconds (see <see cref="Countdown"/>); with an owner it
    /// ends silently once the owner is destroyed.
    /// </summary>
    public Countdown StartCountdown(float duration, Action? onComplete, Action<float>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false, Component? owner = null)
    {
        var countdown = new Countdown(this, _world.Time, duration, onComplete, onUpdate, isLooped, useRealTime, owner);
        Schedule(countdown);
        return countdown;
    }

    /// <summary>Cancels every running countdown silently.</summary>
    public void CancelAllCountdowns()
    {
        foreach (var c in _countdowns) { c.Cancel(); c.IsScheduled = false; }
        foreach (var c in _countdownsToAdd) { c.Cancel(); c.IsScheduled = false; }
        _countdowns.Clear();
        _countdownsToAdd.Clear();
    }

    /// <summary>
    /// Forgets everything waiting: routines, due actions, next-frame and end-of-frame actions and countdowns (a
    /// game that starts over in the same world). What is already running in this pass finishes.
    /// </summary>
    public void CancelAll()
    {
        CancelAllCountdowns();
        foreach (var co in _frame) Stop(co);
        foreach (var co in _endOfFrame) Stop(co);
        _frame.Clear();
        _endOfFrame.Clear();
        _timed.Clear();
        _nextFrameActions.Clear();
        _endOfFrameActions.Clear();
    }

    internal void Schedule(Countdown countdown)
    {
        countdown.IsScheduled = true;
        countdown.ScheduledFrame = _world.Time.frameCount;
        _countdownsToAdd.Add(countdown);
    }

    internal void ResumeFrame()
    {
        RunActions(_nextFrameActions);
        RunDueActions();
        UpdateCountdowns();
        ResumeList(_frame);
    }

    private void RunDueActions()
    {
        if (_timed.Count == 0) return;
        float now = _world.Time.time;
        int kept = 0;
        for (int i = 0; i < _timed.Count; i++)
        {
            var item = _timed[i];
            if (item.due <= now) _dueScratch.Add(item.action);
            else _timed[kept++] = item;
        }
        _timed.RemoveRange(kept, _timed.Count - kept);
        for (int i = 0; i < _dueScratch.Count; i++) Run(_dueScratch[i]);
        _dueScratch.Clear();
    }

    private void UpdateCountdowns()
    {
        // Countdowns scheduled meanwhile (also from a callback) join on a later frame, in the order they came.
        int frame = _world.Time.frameCount;
        if (_countdownsToAdd.Count > 0)
        {
            int waiting = 0;
            for (int i = 0; i < _countdownsToAdd.Count; i++)
            {
                var c = _countdownsToAdd[i];
                if (c.ScheduledFrame < frame) _countdowns.Add(c);
                else _countdownsToAdd[waiting++] = c;
            }
            _countdownsToAdd.RemoveRange(waiting, _countdownsToAdd.Count - waiting);
        }
        if (_countdowns.Count == 0) return;
        for (int i = 0; i < _countdowns.Count; i++)
        {
            try
            {
                _countdowns[i].Update();
            }
            catch (Exception e)
            {
                // One faulty callback must not stop every other countdown of the world.
                _world.Services.Log.Exception(e);
            }
        }
        int kept = 0;
        for (int i = 0; i < _countdowns.Count; i++)
        {
            var c = _countdowns[i];
            if (c.IsDone) c.IsScheduled = false;
            else _countdowns[kept++] = c;
        }
        _countdowns.RemoveRange(kept, _countdowns.Count - kept);
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // The action has left the list already; a failure must not take the rest of the pass with it.
            _world.Services.Log.Exception(e);
        }
    }

    internal void ResumeEndOfFrame()
    {
        ResumeList(_endOfFrame);
        RunActions(_endOfFrameActions);
    }

    private void RunActions(List<Action> actions)
    {
        if (actions.Count == 0) return;
        _actionScratch.AddRange(actions);
        actions.Clear();
        for (int i = 0; i < _actionScratch.Count; i++) _actionScratch[i]();
        _actionScratch.Clear();
    }

    private void ResumeList(List<Coroutine> list)
    {
        if (list.Count == 0) return;
        _scratch.AddRange(list);
        list.Clear();
        int frame = _world.Time.frameCount;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var co = _scratch[i];
            if (co.IsDone) continue;
            if (co.Owner is not null && (!co.Owner || !co.Owner.isActiveAndEnabled)) { Stop(co); continue; }
            if (IsReady(co, frame)) Step(co);
            else Park(co);
        }
        _scratch.Clear();
    }

    private bool IsReady(Coroutine co, int frame)
    {
        switch (co.Waiting)
        {
            case null: return co.YieldFrame < frame;
            case WaitForEndOfFrame: return true;
            case WaitForSeconds: return _world.Time.time >= co.WaitUntilTime;
            case WaitForSecondsRealtime: return _world.Time.unscaledTime >= co.WaitUntilTime;
            case CustomYieldInstruction c: return !c.keepWaiting;
            case Coroutine other: return other.IsDone;
            case AsyncOperation op: return op.isDone;
            default: return co.YieldFrame < frame;
        }
    }

    private void Step(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failing routine ends; the error is logged, the frame goes on.
                _world.Services.Log.Exception(e);
                Stop(co);
                return;
            }
            if (co.IsDone) return;
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            co.Waiting = y;
            co.YieldFrame = _world.Time.frameCount;
            if (y is WaitForSeconds s) co.WaitUntilTime = _world.Time.time + s.Seconds;
            else if (y is WaitForSecondsRealtime r) co.WaitUntilTime = _world.Time.unscaledTime + r.Seconds;
            if (co.Waiting is Coroutine other && other.IsDone) continue;
            Park(co);
            return;
        }
        co.IsDone = true;
    }

    private void Park(Coroutine co)
    {
        if (co.Waiting is WaitForEndOfFrame) _endOfFrame.Add(co);
        else _frame.Add(co);
    }
}
