using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Reports;
using Blokari.Engine.Platform;

namespace Blokari.Benchmarks;

/// <summary>Shared measuring and printing for the benchmarks' quick and full modes.</summary>
internal static class QuickMeasure
{
    /// <summary>The least warm-up: past the runtime's call-counting delay, so tier-1 code is what gets measured.</summary>
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan WarmupRound = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Thread CPU time (µs) and bytes allocated on this thread per operation, over many operations. The warm-up
    /// runs the operation for at least a second and then until a whole round compiles no further method, so the
    /// figures are of the optimised (tier-1) code BenchmarkDotNet measures, not of the first, unoptimised one.
    /// </summary>
    public static (double Micros, double Bytes) Run(Func<int> operation, int warmup, int measured)
    {
        long sink = 0;
        var clock = Stopwatch.StartNew();
        long compiled = -1;
        while (clock.Elapsed < MaxWarmup)
        {
            var round = Stopwatch.StartNew();
            int done = 0;
            while (done < warmup || round.Elapsed < WarmupRound)
            {
                sink += operation();
                done++;
            }
            // The tier-1 compiler works on a background thread; give it the round's results before looking.
            Thread.Sleep(50);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            if (clock.Elapsed >= MinWarmup && now == compiled) break;
            compiled = now;
        }
        // The clock is read once first (its set-up allocates), so the allocation count leaves it out.
        double cpuBefore = ThreadCpuClock.NowSeconds();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        cpuBefore = ThreadCpuClock.NowSeconds();
        for (int i = 0; i < measured; i++) sink += operation();
        double cpu = ThreadCpuClock.NowSeconds() - cpuBefore;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        GC.KeepAlive(sink);
        if (!ThreadCpuClock.IsThreadTime) Console.Error.WriteLine("No thread CPU clock here: the times are wall times.");
        return (cpu * 1e6 / measured, (double)allocated / measured);
    }

    /// <summary>Mean time in µs and bytes per operation of the first successful BenchmarkDotNet report.</summary>
    public static (double Micros, double Bytes) FromSummary(Summary summary, string what)
    {
        var report = summary.Reports.FirstOrDefault(r => r.Success)
            ?? throw new InvalidOperationException($"The {what} benchmark did not run.");
        double nanos = report.ResultStatistics?.Mean ?? double.NaN;
        double bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
        return (nanos / 1000.0, bytes);
    }

    /// <summary>Prints one figure as "bench: NAME VALUE UNIT".</summary>
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {name} {value:0.###} {unit}"));
}
