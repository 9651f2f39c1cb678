using BenchmarkDotNet.Running;

namespace Blokari.Benchmarks;

/// <summary>Measures one tap of the board and prints "bench: board_tap_us" and "bench: board_tap_bytes".</summary>
internal static class BoardBench
{
    private const int WarmupTaps = 20_000;
    private const int MeasuredTaps = 400_000;

    public static int Run(bool quick)
    {
        var (micros, bytes) = quick
            ? QuickMeasure.Run(new BoardTapWorkload().Tap, WarmupTaps, MeasuredTaps)
            : QuickMeasure.FromSummary(BenchmarkRunner.Run<BoardTapBenchmarks>(), "board tap");
        QuickMeasure.Print("board_tap_us", micros, "us");
        QuickMeasure.Print("board_tap_bytes", bytes, "bytes");
        return 0;
    }
}
