using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>
/// Measures one steady-state frame of the game screen and prints "bench: gamescreen_frame_us",
/// "bench: gamescreen_frame_bytes" (the mean, the periodic saves included) and
/// "bench: gamescreen_allocating_frames" (frames that allocated at all in a minute of play; the periodic saves that
/// serialise changed data, every 30 s, are the only ones expected) and "bench: gamescreen_slowest_frame_us" (that
/// minute's slowest frame in wall time: a save that waited on the disk would show here). Goal: under 1 ms, and no
/// frame allocating but the saves.
/// </summary>
internal static class GameScreenBench
{
    private const int FramesPerMinute = 3600;

    public static int Run(bool quick)
    {
        (double Micros, double Bytes) figures;
        (int Allocating, double SlowestMicros) minute;
        if (quick)
        {
            using var workload = new GameScreenWorkload();
            figures = QuickMeasure.Run(() => { workload.Frame(); return 0; }, warmup: 600, measured: 6000);
            minute = workload.MeasureFrames(FramesPerMinute);
        }
        else
        {
            figures = QuickMeasure.FromSummary(BenchmarkRunner.Run<GameScreenFrameBenchmarks>(), "game screen frame");
            using var workload = new GameScreenWorkload();
            minute = workload.MeasureFrames(FramesPerMinute);
        }
        QuickMeasure.Print("gamescreen_frame_us", figures.Micros, "us");
        QuickMeasure.Print("gamescreen_frame_bytes", figures.Bytes, "bytes");
        QuickMeasure.Print("gamescreen_allocating_frames", minute.Allocating, "frames/min");
        QuickMeasure.Print("gamescreen_slowest_frame_us", minute.SlowestMicros, "us");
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
