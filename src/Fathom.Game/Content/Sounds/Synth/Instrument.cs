namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>A voice that renders one note into a buffer. Instruments hold settings only, so tracks may share them.</summary>
public abstract class Instrument
{
    public const int Rate = 44100;

    /// <summary>Seconds a note sounds on after it is let go (the envelope is near silence by then).</summary>
    public abstract float Release { get; }

    /// <summary>Samples a note occupies in all.</summary>
    public virtual int Length(in Note note) => note.Hold + (int)(Release * Rate);

    /// <summary>Adds every setting that shapes the sound, so a table of what the score renders to knows it is stale.</summary>
    public abstract void Describe(RecipeChecksum r);

    /// <summary>Adds the note into <paramref name="dst"/>, which starts at the note's start and may be cut short.</summary>
    public abstract void Play(Span<float> dst, in Note note);

    /// <summary>One-pole low-pass coefficient for a cut-off frequency.</summary>
    public static float LowPass(float hz) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, Rate * 0.45f) / Rate);
}
