/*
 * Adds a sine of falling pitch, with an optional burst of low-passed noise at its start, into the
 * caller's buffer; one envelope and the note's velocity scale both.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>A tuned membrane: a sine whose pitch falls quickly from a multiple of the note (kicks, toms, heartbeats).</summary>
public sealed class Drum(float drop = 2.5f, float sweep = 0.045f, float decay = 0.28f, float thump = 0f) : Instrument
{
    public override float Release => decay * 5f;

    public override void Describe(RecipeChecksum r) => r.Add("Drum").Add(drop).Add(sweep).Add(decay).Add(thump);

    public override int Length(in Note note) => (int)(decay * 5f * Rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        var env = new Envelope(0.002f, decay, 0f, decay, n);
        // excess is how far the pitch stands above the note, as a fraction of it, and shrinks by a
        // factor of e every sweep seconds. With the defaults the pitch starts at 2.5 times note.Hz
        // and is near 1.55 times after 0.045 s.
        float ph = 0f, excess = drop - 1f, k = MathF.Exp(-1f / (sweep * Rate));
        var noise = new Noise(note.Seed);
        float lp = 0f, a = LowPass(1800f), thumpEnv = thump;
        // The noise fades with a time constant of 12 ms, so it colours only the strike; a thump of
        // 0 leaves the sine alone.
        float thumpK = MathF.Exp(-1f / (0.012f * Rate));
        float v = note.Velocity;
        for (int i = 0; i < n; i++)
        {
            float hz = note.Hz * (1f + excess);
            excess *= k;
            lp += a * (noise.Next() - lp);
            float s = Tables.ReadWrapped(Tables.Sine, ph) + lp * thumpEnv;
            thumpEnv *= thumpK;
            dst[i] += s * env.Next() * v;
            ph += hz / Rate; if (ph >= 1f) ph -= 1f;
        }
    }
}
