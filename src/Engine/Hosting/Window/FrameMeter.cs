using System.Diagnostics;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Measures the host's own work per frame (update and draw submission, not the wait for the next
/// frame) and the bytes it allocates, over the second half of a run once warm-up is over.
/// </summary>
internal sealed class FrameMeter
{
    private const int Capacity = 4096;
    private readonly long[] _ticks = new long[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private int _count;
    private long _segmentStart, _segmentBytes, _frameTicks, _frameBytes;

    public void BeginFrame()
    {
        _frameTicks = 0;
        _frameBytes = 0;
        Resume();
    }

    public void Pause()
    {
        _frameTicks += Stopwatch.GetTimestamp() - _segmentStart;
        _frameBytes += GC.GetAllocatedBytesForCurrentThread() - _segmentBytes;
    }

    public void Resume()
    {
        _segmentBytes = GC.GetAllocatedBytesForCurrentThread();
        _segmentStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame()
    {
        Pause();
        int slot = _count % Capacity;
        _ticks[slot] = _frameTicks;
        _bytes[slot] = _frameBytes;
        _count++;
    }

    public string Summary(int frames)
    {
        int kept = Math.Min(Math.Min(_count, Capacity), Math.Max(1, _count / 2));
        if (_count == 0) return "No frames were measured.";
        long ticks = 0, bytes = 0;
        for (int i = 0; i < kept; i++)
        {
            int slot = (_count - 1 - i) % Capacity;
            ticks += _ticks[slot];
            bytes += _bytes[slot];
        }
        double micros = ticks * 1e6 / Stopwatch.Frequency / kept;
        return $"Frame cost over the last {kept} of {frames} frames: {micros:F0} µs CPU (update and draw submission), {bytes / (double)kept:F0} bytes allocated per frame.";
    }
}
