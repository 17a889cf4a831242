using BenchmarkDotNet.Attributes;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Diagnostics;

namespace Fathom.Bench;

/// <summary>
/// Start-up cost of the sounds: the whole score synthesised (all tracks in parallel, then each mix), and a launch
/// that finds this build's cache in the data folder. Goal: at most 0.5 s of start-up in total.
/// </summary>
[MemoryDiagnoser]
public class SynthBench
{
    private string _cache = "";

    [GlobalSetup]
    public void Setup()
    {
        _cache = Path.Combine(Path.GetTempPath(), "fathom-synth-bench", SoundCache.FileName);
        var all = new List<Fathom.Host.Audio.AudioClip>();
        foreach ((string _, var clip) in SoundLibrary.Build().All()) all.Add(clip);
        SoundCache.Write(_cache, all, new NullLog());
    }

    [Benchmark]
    public SoundLibrary Synthesise() => SoundLibrary.Build();

    [Benchmark]
    public SoundLibrary ReadCache() => SoundLibrary.ReadOrBuild(_cache, new NullLog());
}
