using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Slow, detuned layers of one wave through a low-pass: pads, bowed strings and drones. A slow vibrato keeps a
/// held chord alive; a tremolo gives the tense shimmer of the deep stages.
/// </summary>
public sealed class Pad(float[] table, float attack, float release, float cutoff,
    float detuneCents = 7f, int layers = 3, float vibratoHz = 0.3f, float tremoloHz = 0f, float tremoloDepth = 0f, int coarseness = 4) : Instrument
{
    public override float Release => release * 3.5f;

    public override void Describe(RecipeChecksum r) => r.Add("Pad").Add(Tables.IdOf(table)).Add(attack).Add(release).Add(cutoff).Add(detuneCents).Add(layers).Add(vibratoHz).Add(tremoloHz).Add(tremoloDepth).Add(coarseness);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        // Coarser steps only while the wave's top harmonic stays well below the reduced rate's limit.
        int step = Math.Max(1, coarseness);
        while (step > 1 && note.Hz * Tables.Harmonics(table) > 0.45f * Rate / step) step /= 2;
        var env = new Envelope(attack, 0f, 1f, release, note.Hold);
        Span<float> inc = stackalloc float[layers];
        Span<float> phase = stackalloc float[layers];
        var noise = new Noise(note.Seed);
        // The layers are computed every <step> samples (a pad holds nothing near the top octaves: 2 keeps up to
        // 11 kHz, 4 up to 5.5 kHz); the samples between are interpolated.
        for (int k = 0; k < layers; k++)
        {
            float cents = layers == 1 ? 0f : detuneCents * (2f * k / (layers - 1) - 1f);
            inc[k] = step * note.Hz * MathF.Pow(2f, cents / 1200f) / Rate;
            phase[k] = (noise.Next() + 1f) * 0.4999f;
        }
        float a = 1f - MathF.Exp(-2f * step * MathF.PI * MathF.Min(cutoff, Rate * 0.4f / step) / Rate), lp1 = 0f, lp2 = 0f;
        // Vibrato and tremolo move slowly: they are updated every 32 samples.
        float vib = 32f * vibratoHz / Rate, vibPhase = 0f, trem = 32f * tremoloHz / Rate, tremPhase = 0f;
        // Held chords weigh heavily in a mix; a pad sits a little under the other voices at the same loudness.
        float v = 0.7f * note.Velocity / MathF.Sqrt(layers);
        float wobble = 1f, tremGain = 1f, prev = 0f;
        float invStep = 1f / step;
        int fade = Math.Min(n, Rate / 100);
        int fadeFrom = n - fade;
        float invFade = 1f / Math.Max(1, fade);
        for (int i = 0; i < n; i += step)
        {
            if ((i & 31) == 0)
            {
                wobble = 1f + 0.0015f * Tables.ReadWrapped(Tables.Sine, vibPhase);
                vibPhase += vib; if (vibPhase >= 1f) vibPhase -= 1f;
                if (tremoloDepth > 0f)
                {
                    tremGain = 1f - tremoloDepth * 0.5f * (1f + Tables.ReadWrapped(Tables.Sine, tremPhase));
                    tremPhase += trem; if (tremPhase >= 1f) tremPhase -= 1f;
                }
            }
            float s = 0f;
            for (int k = 0; k < layers; k++)
            {
                float ph = phase[k];
                s += Tables.ReadWrapped(table, ph);
                ph += inc[k] * wobble;
                phase[k] = ph >= 1f ? ph - 1f : ph;
            }
            lp1 += a * (s - lp1);
            lp2 += a * (lp1 - lp2);
            float y = lp2 * env.Next() * v * tremGain;
            // The release is cut where it is quiet; the last 10 ms fade so the cut leaves no step.
            if (i > fadeFrom) y *= (n - i) * invFade;
            env.Skip(step - 1);
            dst[i] += y;
            // The samples since the previous computed one, on the line between the two.
            for (int k = 1; k < step && i - step + k >= 0; k++)
                dst[i - step + k] += prev + (y - prev) * (k * invStep);
            prev = y;
        }
    }
}
