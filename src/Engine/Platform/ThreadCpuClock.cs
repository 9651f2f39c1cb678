using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blokari.Engine.Platform;

/// <summary>
/// CPU time used by the calling thread (CLOCK_THREAD_CPUTIME_ID), so that a figure called CPU time leaves out
/// the time the thread slept or waited. Where the clock is missing it falls back to the wall clock and says so.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTimeLinux = 3;
    private static readonly bool Supported = OperatingSystem.IsLinux() && Probe();

    /// <summary>False when <see cref="NowSeconds"/> is wall time, for lack of a thread clock.</summary>
    public static bool IsThreadTime => Supported;

    /// <summary>The calling thread's CPU seconds so far (an arbitrary origin; use differences).</summary>
    public static double NowSeconds()
    {
        if (Supported && clock_gettime(ClockThreadCpuTimeLinux, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ClockThreadCpuTimeLinux, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
