namespace Fathom.Host.Audio;

/// <summary>A sound as mono 16-bit samples, or (for a run that plays nothing) only its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip known only by its length: it times the sources that play it exactly as the sound would, and the mixer
    /// hears nothing of it.
    /// </summary>
    public AudioClip(string name, int sampleCount, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        Samples = [];
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The sound; empty for a clip made from its length only.</summary>
    public short[] Samples { get; }

    /// <summary>How many samples the sound lasts (also for a clip without them).</summary>
    public int SampleCount { get; }

    /// <summary>False for a clip made from its length only.</summary>
    public bool HasSamples => Samples.Length == SampleCount;

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : SampleCount / (float)SampleRate;

    /// <summary>Where a loop of this clip starts again, in samples (0: the whole clip loops).</summary>
    public int LoopStart { get; init; }

    public override string ToString() => Name;
}
