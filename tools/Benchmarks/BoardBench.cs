using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>Measures one tap of the board and prints "bench: board_tap_us" and "bench: board_tap_bytes".</summary>
internal static class BoardBench
{
    private const int WarmupTaps = 20_000;
    private const int MeasuredTaps = 400_000;

    public static int Run(bool quick)
    {
        var (micros, bytes) = quick ? Quick() : Full();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: board_tap_us {micros:0.###} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: board_tap_bytes {bytes:0.##} bytes"));
        return 0;
    }

    /// <summary>A few seconds: wall time and allocated bytes of the current thread over many taps.</summary>
    private static (double Micros, double Bytes) Quick()
    {
        var workload = new BoardTapWorkload();
        long sink = 0;
        for (int i = 0; i < WarmupTaps; i++) sink += workload.Tap();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredTaps; i++) sink += workload.Tap();
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        GC.KeepAlive(sink);
        return (clock.Elapsed.TotalMicroseconds / MeasuredTaps, (double)allocated / MeasuredTaps);
    }

    private static (double Micros, double Bytes) Full()
    {
        var summary = BenchmarkRunner.Run<BoardTapBenchmarks>();
        var report = summary.Reports.FirstOrDefault(r => r.Success)
            ?? throw new InvalidOperationException("The board tap benchmark did not run.");
        double nanos = report.ResultStatistics?.Mean ?? double.NaN;
        double bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
        return (nanos / 1000.0, bytes);
    }
}
