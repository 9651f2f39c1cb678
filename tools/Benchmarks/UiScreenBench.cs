/*
 * Times one shared workload through QuickMeasure.Run, first settled and then animated, and prints
 * time, bytes and draw calls; the animated run starts from the state the settled one left.
 */
namespace Blokari.Benchmarks;

/// <summary>Frame cost of a game-screen-like UI, settled and with every cell animated (quick mode only).</summary>
internal static class UiScreenBench
{
    public static int Run()
    {
        var workload = new UiScreenWorkload();
        var settled = QuickMeasure.Run(() => { workload.SettledFrame(); return 0; }, warmup: 100, measured: 2000);
        var animated = QuickMeasure.Run(() => { workload.AnimatedFrame(); return 0; }, warmup: 100, measured: 2000);
        QuickMeasure.Print("ui_frame_settled_us", settled.Micros, "us");
        QuickMeasure.Print("ui_frame_settled_bytes", settled.Bytes, "bytes");
        QuickMeasure.Print("ui_frame_animated_us", animated.Micros, "us");
        QuickMeasure.Print("ui_frame_animated_bytes", animated.Bytes, "bytes");
        // Read after both runs, so the count comes from the animated frames.
        QuickMeasure.Print("ui_frame_draw_calls", workload.DrawCalls, "calls");
        return 0;
    }
}
