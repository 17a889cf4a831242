using BenchmarkDotNet.Attributes;
using Fathom.Bench.Run;

namespace Fathom.Bench;

/// <summary>
/// One frame in the endless band with every creature of the held templates awake, plus all the scenery
/// (tiles, parallax, activator, collector). Goal: 0 bytes and at most 1 ms of update plus physics (aim 0.2 ms).
/// </summary>
[MemoryDiagnoser]
public class DeepBandBench
{
    private RunSession _s = null!;

    [GlobalSetup]
    public void Setup() => _s = DeepBandScene.Create();

    [GlobalCleanup]
    public void Cleanup() => _s.Dispose();

    [Benchmark]
    public void BusiestDeepFrame()
    {
        _s.Diver.RespawnTimer = 1e6f;
        _s.Host.Frame(1f / 60f);
    }
}
