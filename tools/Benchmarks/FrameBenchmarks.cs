using BenchmarkDotNet.Attributes;

namespace Blokari.Benchmarks;

/// <summary>The full BenchmarkDotNet run of one frame of the engine's reference scene.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineFrameWorkload _workload = null!;

    [GlobalSetup]
    public void Setup() => _workload = new EngineFrameWorkload();

    [Benchmark]
    public void Frame() => _workload.Frame();
}
