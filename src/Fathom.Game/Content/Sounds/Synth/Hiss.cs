using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Filtered noise through a resonant band-pass whose centre glides from one frequency to another over the held
/// length: shakers, swells, splashes and the rush of water.
/// </summary>
public sealed class Hiss(float fromHz, float toHz, float attack, float release, float resonance = 0.6f, float decay = 0f, float sustain = 1f) : Instrument
{
    public override float Release => release * 5f;

    public override void Describe(RecipeChecksum r) => r.Add("Hiss").Add(fromHz).Add(toHz).Add(attack).Add(release).Add(resonance).Add(decay).Add(sustain);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        var env = new Envelope(attack, decay, decay > 0f ? sustain : 1f, release, note.Hold);
        var noise = new Noise(note.Seed);
        float low = 0f, band = 0f;
        float damp = 2f * (1f - resonance * 0.9f);
        float hz = fromHz, hzK = MathF.Pow(toHz / fromHz, 1f / Math.Max(1, note.Hold));
        float f = 0f, v = note.Velocity;
        for (int i = 0; i < n; i++)
        {
            // Chamberlin state-variable filter; the centre is kept well below its stable limit and retuned every 16 samples.
            if ((i & 15) == 0) f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, 6000f) / Rate);
            if (i < note.Hold) hz *= hzK;
            float high = noise.Next() - low - damp * band;
            band += f * high;
            low += f * band;
            dst[i] += band * env.Next() * v;
        }
    }
}
