using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>
/// Measures one steady-state frame of the game screen and prints "bench: gamescreen_frame_us" and
/// "bench: gamescreen_frame_bytes". Goal: under 1 ms and 0 bytes.
/// </summary>
internal static class GameScreenBench
{
    public static int Run(bool quick)
    {
        (double Micros, double Bytes) figures;
        if (quick)
        {
            using var workload = new GameScreenWorkload();
            figures = QuickMeasure.Run(() => { workload.Frame(); return 0; }, warmup: 600, measured: 6000);
        }
        else
        {
            figures = QuickMeasure.FromSummary(BenchmarkRunner.Run<GameScreenFrameBenchmarks>(), "game screen frame");
        }
        QuickMeasure.Print("gamescreen_frame_us", figures.Micros, "us");
        QuickMeasure.Print("gamescreen_frame_bytes", figures.Bytes, "bytes");
        return 0;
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
