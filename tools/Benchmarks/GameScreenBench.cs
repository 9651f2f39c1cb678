using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>
/// Measures one steady-state frame of the game screen and prints "bench: gamescreen_frame_us" and
/// "bench: gamescreen_frame_bytes".
/// </summary>
internal static class GameScreenBench
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 6000;

    public static int Run(bool quick)
    {
        var (micros, bytes) = quick ? Quick() : Full();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: gamescreen_frame_us {micros:0.###} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: gamescreen_frame_bytes {bytes:0.##} bytes"));
        return 0;
    }

    /// <summary>Wall time and allocated bytes of the current thread over many frames.</summary>
    private static (double Micros, double Bytes) Quick()
    {
        using var workload = new GameScreenWorkload();
        for (int i = 0; i < WarmupFrames; i++) workload.Frame();
        // The clock is made before the allocation count is read, so that it is not counted.
        var clock = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < MeasuredFrames; i++) workload.Frame();
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return (clock.Elapsed.TotalMicroseconds / MeasuredFrames, (double)allocated / MeasuredFrames);
    }

    private static (double Micros, double Bytes) Full()
    {
        var summary = BenchmarkRunner.Run<GameScreenFrameBenchmarks>();
        var report = summary.Reports.FirstOrDefault(r => r.Success)
            ?? throw new InvalidOperationException("The game screen frame benchmark did not run.");
        double nanos = report.ResultStatistics?.Mean ?? double.NaN;
        double bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
        return (nanos / 1000.0, bytes);
    }
}

/// <summary>The full BenchmarkDotNet run of one game screen frame.</summary>
[MemoryDiagnoser]
public class GameScreenFrameBenchmarks
{
    private GameScreenWorkload _workload = null!;

    [GlobalSetup]
    public void Setup() => _workload = new GameScreenWorkload();

    [GlobalCleanup]
    public void Cleanup() => _workload.Dispose();

    [Benchmark]
    public void Frame() => _workload.Frame();
}
