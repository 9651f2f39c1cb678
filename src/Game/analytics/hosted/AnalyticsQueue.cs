namespace Vexel.Analytics;

/// <summary>
/// Events waiting for the ingest, oldest first, kept in a file of one JSON object per line so that nothing is
/// lost while the services are down or the game restarts. Bounded: past <see cref="Capacity"/> the oldest are
/// dropped and counted. New events are appended; the file is rewritten only after events left it (sent or
/// dropped). Enqueueing never touches the disk, so any thread may report without waiting on I/O.
/// </summary>
public sealed class AnalyticsQueue
{
    public const int DefaultCapacity = 5000;

    private readonly object _gate = new();
    private readonly object _io = new();
    private readonly List<string> _lines = new();
    private int _persisted;
    private bool _rewrite;
    private long _dropped;

    public AnalyticsQueue(string filePath, int capacity = DefaultCapacity)
    {
        FilePath = filePath;
        Capacity = Math.Max(1, capacity);
        Load();
    }

    public string FilePath { get; }
    public int Capacity { get; }

    public int Count { get { lock (_gate) return _lines.Count; } }

    /// <summary>Events dropped because the queue was full, since the last call; the count restarts at 0.</summary>
    public long TakeDroppedCount()
    {
        lock (_gate)
        {
            long n = _dropped;
            _dropped = 0;
            return n;
        }
    }

    public void Enqueue(string eventJson)
    {
        lock (_gate)
        {
            _lines.Add(eventJson);
            int over = _lines.Count - Capacity;
            if (over > 0)
            {
                _lines.RemoveRange(0, over);
                _dropped += over;
                _persisted = Math.Max(0, _persisted - over);
                _rewrite = true;
            }
        }
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events, left in the queue until <see cref="RemoveOldest"/>.</summary>
    public List<string> Peek(int max)
    {
        lock (_gate) return _lines.GetRange(0, Math.Min(max, _lines.Count));
    }

    /// <summary>Removes the <paramref name="count"/> oldest events (they reached the ingest).</summary>
    public void RemoveOldest(int count)
    {
        lock (_gate)
        {
            // Events dropped meanwhile were the oldest too: only what is still there goes.
            count = Math.Min(count, _lines.Count);
            _lines.RemoveRange(0, count);
            _persisted = Math.Max(0, _persisted - count);
            _rewrite = true;
        }
    }

    /// <summary>Brings the file up to date: appends new events, or rewrites it when events left the queue.</summary>
    public void Persist()
    {
        lock (_io)
        {
            List<string> lines;
            bool rewrite;
            lock (_gate)
            {
                rewrite = _rewrite;
                lines = rewrite ? new List<string>(_lines) : _lines.GetRange(_persisted, _lines.Count - _persisted);
                _persisted = _lines.Count;
                _rewrite = false;
            }
            if (!rewrite && lines.Count == 0) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                if (rewrite)
                {
                    string temp = FilePath + ".tmp";
                    File.WriteAllLines(temp, lines);
                    File.Move(temp, FilePath, overwrite: true);
                }
                else
                {
                    File.AppendAllLines(FilePath, lines);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate) _rewrite = true;
                string problem = e.Message;
                Loom.QueueOnMainThread(() => GameLog.Warning($"Analytics: the queue file cannot be written ({problem}); events stay in memory"));
            }
        }
    }

    private static bool IsEvent(string line)
    {
        if (line.Length < 2 || line[0] != '{') return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return;
            foreach (string line in File.ReadLines(FilePath))
            {
                // A line cut short by a crash is no event; the ingest would refuse its whole batch.
                if (IsEvent(line)) _lines.Add(line);
                else _rewrite = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Analytics: the queue file cannot be read ({e.Message}); it starts empty");
        }
        int over = _lines.Count - Capacity;
        if (over > 0)
        {
            _lines.RemoveRange(0, over);
            _dropped += over;
            _rewrite = true;
        }
        _persisted = _rewrite ? 0 : _lines.Count;
    }
}
