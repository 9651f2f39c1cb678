using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Blokari.Benchmarks;

/// <summary>Shared measuring and printing for the benchmarks' quick and full modes.</summary>
internal static class QuickMeasure
{
    /// <summary>Wall time and bytes allocated on this thread per operation, over many operations after a warm-up.</summary>
    public static (double Micros, double Bytes) Run(Func<int> operation, int warmup, int measured)
    {
        long sink = 0;
        for (int i = 0; i < warmup; i++) sink += operation();
        // The clock is made before the allocation count is read, so that it is not counted.
        var clock = new Stopwatch();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < measured; i++) sink += operation();
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        GC.KeepAlive(sink);
        return (clock.Elapsed.TotalMicroseconds / measured, (double)allocated / measured);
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
