using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// A plucked string (a noise burst circulating in a tuned delay line that smooths it each pass): harp and
/// kalimba-like tones. A fractional all-pass keeps the high notes in tune.
/// </summary>
public sealed class Pluck(float brightness = 0.5f, float sustain = 0.996f, float release = 0.12f) : Instrument
{
    public override float Release => release;

    public override void Describe(RecipeChecksum r) => r.Add("Pluck").Add(brightness).Add(sustain).Add(release);

    public override int Length(in Note note) => Math.Min(note.Hold, (int)(2.5f * Rate)) + (int)(release * 5f * Rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Play(Span<float> dst, in Note note)
    {
        int n = Math.Min(dst.Length, Length(note));
        float period = Rate / note.Hz;
        int len = Math.Max(2, (int)period);
        float frac = period - len;
        float c = (1f - frac) / (1f + frac);
        Span<float> line = len <= 2048 ? stackalloc float[len] : new float[len];
        var noise = new Noise(note.Seed);
        float lp = 0f, a = 0.15f + 0.8f * brightness;
        for (int i = 0; i < len; i++)
        {
            lp += a * (noise.Next() - lp);
            line[i] = lp;
        }
        // Remove the burst's offset so the string never settles away from zero.
        float mean = 0f;
        for (int i = 0; i < len; i++) mean += line[i];
        mean /= len;
        for (int i = 0; i < len; i++) line[i] -= mean;

        var env = new Envelope(0.002f, 0f, 1f, release, Math.Min(note.Hold, (int)(2.5f * Rate)));
        float apX = 0f, apY = 0f;
        int pos = 0;
        float v = note.Velocity * 2.6f;
        for (int i = 0; i < n; i++)
        {
            int next = pos + 1 == len ? 0 : pos + 1;
            float x = line[pos];
            float filtered = (x + line[next]) * 0.5f * sustain;
            float y = c * filtered + apX - c * apY;
            apX = filtered;
            apY = y;
            line[pos] = y;
            pos = next;
            dst[i] += x * env.Next() * v;
        }
    }
}
