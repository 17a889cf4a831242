/*
 * Adds a sine of fixed length into the caller's buffer, multiplying its frequency by a constant
 * factor each sample so that the pitch glides evenly to the ear.
 */
using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>A short sine whose pitch bends by a ratio over its length: bubbles, sparkles, whooshes.</summary>
public sealed class Chirp(float bend, float decay, float attack = 0.003f) : Instrument
{
    public override float Release => decay;

    public override void Describe(RecipeChecksum r) => r.Add("Chirp").Add(bend).Add(decay).Add(attack);

    /// <summary>
    /// The note's Hold plays no part: a decay of 0.03 gives about 0.18 s.
    /// </summary>
    public override int Length(in Note note) => (int)(decay * 6f * Rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        var env = new Envelope(attack, decay, 0f, decay, n);
        float ph = 0f, v = note.Velocity;
        // The n-th root of bend, so n steps multiply the pitch by bend: 380 Hz with a bend of 2.4
        // ends near 912 Hz. Max avoids a division by zero when n is 0.
        float k = MathF.Pow(bend, 1f / Math.Max(1, n));
        float hz = note.Hz;
        for (int i = 0; i < n; i++)
        {
            dst[i] += Tables.ReadWrapped(Tables.Sine, ph) * env.Next() * v;
            ph += hz / Rate; if (ph >= 1f) ph -= 1f;
            hz *= k;
        }
    }
}
