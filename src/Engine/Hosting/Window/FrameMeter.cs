using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Measures the host's own work per frame (update and draw submission, not the wait for the next
/// frame) as the main thread's CPU time, and the bytes it allocates, over the second half of a run once
/// warm-up is over.
/// </summary>
internal sealed class FrameMeter
{
    private const int Capacity = 4096;
    private readonly double[] _seconds = new double[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private int _count;
    private double _segmentStart, _frameSeconds;
    private long _segmentBytes, _frameBytes;

    public void BeginFrame()
    {
        _frameSeconds = 0;
        _frameBytes = 0;
        Resume();
    }

    public void Pause()
    {
        _frameSeconds += ThreadCpuClock.NowSeconds() - _segmentStart;
        _frameBytes += GC.GetAllocatedBytesForCurrentThread() - _segmentBytes;
    }

    public void Resume()
    {
        _segmentBytes = GC.GetAllocatedBytesForCurrentThread();
        _segmentStart = ThreadCpuClock.NowSeconds();
    }

    public void EndFrame()
    {
        Pause();
        int slot = _count % Capacity;
        _seconds[slot] = _frameSeconds;
        _bytes[slot] = _frameBytes;
        _count++;
    }

    public string Summary(int frames)
    {
        int kept = Math.Min(Math.Min(_count, Capacity), Math.Max(1, _count / 2));
        if (_count == 0) return "No frames were measured.";
        double seconds = 0;
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < kept; i++)
        {
            int slot = (_count - 1 - i) % Capacity;
            seconds += _seconds[slot];
            bytes += _bytes[slot];
            if (_bytes[slot] != 0) allocating++;
        }
        string clock = ThreadCpuClock.IsThreadTime ? "main-thread CPU time" : "wall time, no thread clock here";
        return $"Frame cost over the last {kept} of {frames} frames: {seconds * 1e6 / kept:F0} µs ({clock}; update and draw submission), {bytes / (double)kept:F0} bytes allocated per frame ({allocating} frames allocated).";
    }
}
