/*
 * Runs 64 taps per invocation on a workload built once in setup.
 */
using BenchmarkDotNet.Attributes;

namespace Blokari.Benchmarks;

/// <summary>The full BenchmarkDotNet run of one board tap.</summary>
[MemoryDiagnoser]
public class BoardTapBenchmarks
{
    private BoardTapWorkload _workload = null!;

    [GlobalSetup]
    public void Setup() => _workload = new BoardTapWorkload();

    /// <summary>
    /// One invocation plays each board once, so dividing by Boards gives the mean per tap.
    /// </summary>
    [Benchmark(OperationsPerInvoke = BoardTapWorkload.Boards)]
    public int Tap()
    {
        int moved = 0;
        for (int i = 0; i < BoardTapWorkload.Boards; i++) moved += _workload.Tap();
        return moved;
    }
}
