using BenchmarkDotNet.Attributes;

namespace Ballistic.Benchmarks;

/// <summary>One headless frame (update and render pass into the null renderer) of the idle field scene.</summary>
[MemoryDiagnoser]
public class IdleDevFrameBenchmark
{
    private DevSceneFixture? _fixture;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new DevSceneFixture();
        _fixture.Host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture?.Dispose();

    [Benchmark]
    public void Frame() => _fixture!.Host.Step();
}
