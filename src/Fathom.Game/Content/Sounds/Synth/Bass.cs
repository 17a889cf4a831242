/*
 * Adds a wavetable note into the caller's buffer: Play steps a phase through the table, low-passes
 * each reading, then scales it by the envelope and the note's velocity.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>A round synth bass: a few low harmonics, a quick attack that settles to a sustain, a low-pass.</summary>
public sealed class Bass(float decay = 0.35f, float sustain = 0.55f, float release = 0.08f, float cutoff = 900f, float[]? table = null) : Instrument
{
    private readonly float[] _table = table ?? Tables.Round;

    public override float Release => release * 5f;

    /// <summary>
    /// Each constructor setting goes in, the table by its id, because one left out could change the
    /// sound without changing the checksum.
    /// </summary>
    public override void Describe(RecipeChecksum r) => r.Add("Bass").Add(decay).Add(sustain).Add(release).Add(cutoff).Add(Tables.IdOf(_table));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        var env = new Envelope(0.006f, decay, sustain, release, note.Hold);
        float inc = note.Hz / Rate, ph = 0f;
        float a = LowPass(cutoff), lp = 0f;
        float v = note.Velocity;
        for (int i = 0; i < n; i++)
        {
            lp += a * (Tables.ReadWrapped(_table, ph) - lp);
            dst[i] += lp * env.Next() * v;
            // One subtraction keeps ph in [0, 1) only while note.Hz is below Rate.
            ph += inc; if (ph >= 1f) ph -= 1f;
        }
    }
}
