using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>
/// CPU time (update + draw submission) and bytes allocated per steady-state frame of the engine's
/// reference scene: 100 images, 20 texts, 10 running tweens. Goal: at most 1 ms and 0 bytes.
/// </summary>
internal static class FrameBench
{
    public static int Run(bool quick)
    {
        var workload = new EngineFrameWorkload();
        var (micros, bytes) = quick
            ? QuickMeasure.Run(() => { workload.Frame(); return 0; }, warmup: 600, measured: 6000)
            : QuickMeasure.FromSummary(BenchmarkRunner.Run<FrameBenchmarks>(), "frame");
        QuickMeasure.Print("engine_frame_us", micros, "us");
        QuickMeasure.Print("engine_frame_bytes", bytes, "bytes");
        QuickMeasure.Print("engine_frame_draw_calls", workload.DrawCalls, "calls");
        return 0;
    }
}
