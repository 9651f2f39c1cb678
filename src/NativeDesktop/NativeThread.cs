namespace Blokari.NativeDesktop;

/// <summary>
/// The thread a native service answers on: work posted from any thread runs here in due-time order, at once
/// or after a delay of the service's clock. Long operations (network calls) are counted while they run, so that
/// a stepped clock can wait for them as well.
/// </summary>
public sealed class NativeThread : IDisposable
{
    private static readonly TimeSpan RealWaitLimit = TimeSpan.FromSeconds(15);

    private readonly INativeClock _clock;
    private readonly INativeLog _log;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly List<(TimeSpan Due, long Order, Action Work)> _queue = new();
    private long _order;
    private TimeSpan _runningDue;
    private int _running;
    private int _pending;
    private bool _stopped;

    public NativeThread(string name, INativeClock clock, INativeLog log)
    {
        _clock = clock;
        _log = log;
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
        (clock as SteppedNativeClock)?.Attach(this);
    }

    /// <summary>True when called on this thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Post(Action work) => PostAfter(TimeSpan.Zero, work);

    /// <summary>
    /// Runs <paramref name="work"/> after <paramref name="delay"/>: counted from now for a caller on another thread, and from
    /// the due time of the work that posts it on this thread, so a chain of delays keeps its times whenever the thread got to it.
    /// </summary>
    public void PostAfter(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            if (_stopped) return;
            var from = IsCurrent ? _runningDue : _clock.Now;
            _queue.Add((from + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), _order++, work));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Runs an asynchronous operation (a network call) and posts its continuation here; counted as pending meanwhile.</summary>
    public void Await<T>(Func<Task<T>> operation, Action<T?, Exception?> continuation)
    {
        lock (_gate) _pending++;
        Task<T> task;
        try
        {
            task = operation();
        }
        catch (Exception e)
        {
            task = Task.FromException<T>(e);
        }
        task.ContinueWith(t =>
        {
            lock (_gate)
            {
                _pending--;
                if (_stopped) return;
                var error = t.Exception?.GetBaseException();
                _queue.Add((_clock.Now, _order++, () => continuation(error is null ? t.Result : default, error)));
                Monitor.PulseAll(_gate);
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Waits until nothing due is queued, nothing runs and no operation is pending (at most a few seconds of real time).</summary>
    public void WaitIdle()
    {
        var deadline = DateTime.UtcNow + RealWaitLimit;
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
            while (!_stopped && (_running > 0 || _pending > 0 || HasDue()))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    _log.Warning($"{_thread.Name}: still busy after {RealWaitLimit.TotalSeconds:0} s; going on");
                    return;
                }
                Monitor.Wait(_gate, left);
            }
        }
    }

    private bool HasDue()
    {
        var now = _clock.Now;
        foreach (var item in _queue)
            if (item.Due <= now) return true;
        return false;
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    int next = NextDue(out var wait);
                    if (next >= 0)
                    {
                        work = _queue[next].Work;
                        _runningDue = _queue[next].Due;
                        _queue.RemoveAt(next);
                        _running++;
                        break;
                    }
                    Monitor.PulseAll(_gate);
                    // A real clock moves by itself; a stepped one pulses when it moves.
                    Monitor.Wait(_gate, _clock is SteppedNativeClock ? Timeout.InfiniteTimeSpan : wait);
                }
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Warning($"{_thread.Name}: a callback failed: {e}");
            }
            finally
            {
                lock (_gate)
                {
                    _running--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    /// <summary>The index of the earliest due item (in posting order among equals), or -1 with the wait until the next.</summary>
    private int NextDue(out TimeSpan wait)
    {
        var now = _clock.Now;
        int best = -1;
        var nextDue = TimeSpan.MaxValue;
        for (int i = 0; i < _queue.Count; i++)
        {
            var item = _queue[i];
            if (item.Due <= now && (best < 0 || item.Due < _queue[best].Due || (item.Due == _queue[best].Due && item.Order < _queue[best].Order))) best = i;
            if (item.Due > now && item.Due < nextDue) nextDue = item.Due;
        }
        wait = nextDue == TimeSpan.MaxValue ? TimeSpan.FromMilliseconds(250) : TimeSpan.FromTicks(Math.Clamp((nextDue - now).Ticks, TimeSpan.TicksPerMillisecond, TimeSpan.TicksPerSecond));
        return best;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        (_clock as SteppedNativeClock)?.Detach(this);
        if (!IsCurrent) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
