using System.Diagnostics;

namespace Blokari.NativeDesktop;

/// <summary>The time the native side schedules its work by: real time in a program, a clock the test steps in tests.</summary>
public interface INativeClock
{
    /// <summary>Time since the clock began.</summary>
    TimeSpan Now { get; }
}

/// <summary>Real elapsed time.</summary>
public sealed class SystemNativeClock : INativeClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Now => _watch.Elapsed;
}

/// <summary>
/// A clock that only moves when told. <see cref="Advance"/> runs everything that fell due on the native threads
/// it drives and returns once they are idle, so a test that steps this clock sees every callback of that span.
/// </summary>
public sealed class SteppedNativeClock : INativeClock
{
    private readonly List<NativeThread> _threads = new();
    // Rebuilt when a thread comes or goes, so a step allocates nothing and waits outside the lock.
    private NativeThread[] _snapshot = [];
    private long _ticks;

    public TimeSpan Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    /// <summary>Moves the clock on and waits until the native threads have run what is due (and their network calls have answered).</summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by));
        Interlocked.Add(ref _ticks, by.Ticks);
        foreach (var thread in Volatile.Read(ref _snapshot)) thread.WaitIdle();
    }

    internal void Attach(NativeThread thread)
    {
        lock (_threads)
        {
            _threads.Add(thread);
            Volatile.Write(ref _snapshot, _threads.ToArray());
        }
    }

    internal void Detach(NativeThread thread)
    {
        lock (_threads)
        {
            _threads.Remove(thread);
            Volatile.Write(ref _snapshot, _threads.ToArray());
        }
    }
}
