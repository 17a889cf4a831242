using BenchmarkDotNet.Attributes;

namespace Fathom.Bench.Run;

/// <summary>
/// One frame of the real game in the endless band (the deepest, busiest water), diver swimming.
/// Goal: 0 bytes allocated and at most 1 ms of update plus physics.
/// </summary>
[MemoryDiagnoser]
public class RunFrameBench
{
    private RunSession _s = null!;

    [GlobalSetup]
    public void Setup()
    {
        _s = new RunSession();
        _s.DiveUntouchable(-1500f);
        _s.Headless.RunFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _s.Dispose();

    [Benchmark]
    public void DeepFrame()
    {
        _s.Diver.RespawnTimer = 1e6f;
        _s.Host.Frame(1f / 60f);
    }
}
