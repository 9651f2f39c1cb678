using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Hosting;

/// <summary>
/// Keeps a flood of like events (refused bodies, a storage outage) from flooding the log: the first of a kind
/// is written at once, the rest within <see cref="Interval"/> are only counted, and the first one after the
/// interval is written with the count of those it stands for. Kinds are a small fixed set (operation path and
/// failure type), never request values.
/// </summary>
public sealed class QuietLog(ILogger log, TimeProvider clock)
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);
    private const int MaxKinds = 1024;
    private readonly ConcurrentDictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    /// <summary>Lines written and events folded into them, since start.</summary>
    public long Written => Interlocked.Read(ref _written);
    public long Folded => Interlocked.Read(ref _folded);
    private long _written, _folded;

    public void Note(LogLevel level, string kind, string detail)
    {
        if (!log.IsEnabled(level))
            return;
        if (_kinds.Count >= MaxKinds)
            _kinds.Clear();
        Kind k = _kinds.GetOrAdd(kind, static _ => new Kind());
        long folded;
        DateTimeOffset now = clock.GetUtcNow();
        lock (k)
        {
            if (now - k.Since < Interval)
            {
                k.Count++;
                Interlocked.Increment(ref _folded);
                return;
            }
            folded = k.Count;
            k.Count = 0;
            k.Since = now;
        }
        Interlocked.Increment(ref _written);
        if (folded == 0)
            log.Log(level, "{Kind}: {Detail}", kind, detail);
        else
            log.Log(level, "{Kind}: {Detail} (and {Folded} more like it since the last line)", kind, detail, folded);
    }

    private sealed class Kind
    {
        public DateTimeOffset Since = DateTimeOffset.MinValue;
        public long Count;
    }
}
