namespace Fathom.Host.Audio;

/// <summary>A sound as mono 16-bit samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    /// <summary>Where a loop of this clip starts again, in samples (0: the whole clip loops).</summary>
    public int LoopStart { get; init; }

    public override string ToString() => Name;
}
