using System.Diagnostics;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Paces frames by sleeping until each is due on a fixed grid, so the average rate is exact while the
/// thread sleeps between frames instead of polling the clock. A frame that ran late by more than a whole
/// period starts a new grid rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The longest step a frame is given, so a stall (a debugger, a suspended laptop) is not one huge jump.</summary>
    public const float MaxStepSeconds = 0.25f;

    private long _next;
    private long _last;

    /// <summary>Sleeps until the next frame of a grid of <paramref name="period"/> is due; returns the seconds since the last frame began.</summary>
    public float Wait(TimeSpan period)
    {
        long periodTicks = (long)(period.TotalSeconds * Stopwatch.Frequency);
        long now = Stopwatch.GetTimestamp();
        if (_last == 0)
        {
            _last = now;
            _next = now + periodTicks;
            return (float)period.TotalSeconds;
        }
        long remaining = _next - now;
        // The sleep is in whole milliseconds; less than one left is close enough to start the frame.
        int millis = (int)(remaining * 1000 / Stopwatch.Frequency);
        if (millis > 0) Thread.Sleep(millis);
        now = Stopwatch.GetTimestamp();
        _next = now - _next > periodTicks ? now + periodTicks : _next + periodTicks;
        float step = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return Math.Min(step, MaxStepSeconds);
    }
}
