namespace Blokari.Engine.Platform;

/// <summary>
/// Writes whole files durably (<see cref="FileDurability.WriteDurably"/>) off the caller's thread, one write at a
/// time on a thread-pool thread, so a save costs the frame only its serialising. Writes of one file land in the
/// order asked; a file asked again before its earlier write has begun is written once, with the latest content.
/// A failed write leaves the file as it was and is reported to the write's <c>failed</c> callback on the writing
/// thread; nothing it throws leaves that thread. Saves that must be on the disk before the program may end call
/// <see cref="Flush"/>.
/// </summary>
public sealed class BackgroundFileWriter : IThreadPoolWorkItem
{
    /// <summary>The writer of the process: one queue for every file the program saves.</summary>
    public static BackgroundFileWriter Shared { get; } = new();

    private readonly record struct Pending(byte[] Content, Action<Exception>? Failed);

    private readonly object _gate = new();
    private readonly Queue<string> _order = new();
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private bool _draining;
    private long _requested;

    /// <summary>Writes asked for so far: each is content that was serialised to be saved.</summary>
    public long Requested => Interlocked.Read(ref _requested);

    /// <summary>
    /// Queues <paramref name="content"/> as the whole new content of <paramref name="path"/> and returns at once.
    /// The caller hands the array over and must not change it. <paramref name="failed"/> runs on the writing
    /// thread when this write fails; it must be quick and must not wait for the writer.
    /// </summary>
    public void Write(string path, byte[] content, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(content);
        bool start;
        lock (_gate)
        {
            _requested++;
            if (!_pending.ContainsKey(path)) _order.Enqueue(path);
            _pending[path] = new Pending(content, failed);
            start = !_draining;
            _draining = true;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until every write asked for before the call has landed or failed (and its failure was reported).</summary>
    public void Flush()
    {
        lock (_gate)
            while (_draining) Monitor.Wait(_gate);
    }

    void IThreadPoolWorkItem.Execute()
    {
        using var background = MainThreadCheck.Background();
        while (true)
        {
            string path;
            Pending write;
            lock (_gate)
            {
                if (_order.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                path = _order.Dequeue();
                _pending.Remove(path, out write);
            }
            try
            {
                FileDurability.WriteDurably(path, write.Content);
            }
            catch (Exception e)
            {
                Report(write.Failed, e);
            }
        }
    }

    private static void Report(Action<Exception>? failed, Exception error)
    {
        try
        {
            failed?.Invoke(error);
        }
        catch (Exception)
        {
            // A faulty listener must not stop the writes of every other file; the failed write itself stays failed.
        }
    }
}
