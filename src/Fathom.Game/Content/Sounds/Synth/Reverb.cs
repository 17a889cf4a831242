using System.Runtime.CompilerServices;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// A small room: parallel damped feedback combs into series all-passes (the classic recipe, mono). Linear and
/// time-invariant, so a looped piece can fold its tail back onto its start and stay seamless.
/// </summary>
public static class Reverb
{
    private static readonly int[] Combs = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] AllPasses = [556, 441, 341];

    /// <summary>
    /// Seconds until the wet tail has fallen 60 dB for a room size (the combs' feedback; a comb of about 30 ms loses
    /// -log10(room) * 20 dB a pass), with a margin — used to size buffers.
    /// </summary>
    public static float TailSeconds(float room) => room <= 0f ? 0f : 0.25f + 0.1f / -MathF.Log10(MathF.Min(room, 0.95f));

    /// <summary>Returns the input with its wet signal added; the buffer keeps its length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Apply(float[] buf, float wet, float room, float damp)
    {
        if (wet <= 0f) return;
        int n = buf.Length;
        // The six combs run side by side in one pass: independent chains the processor can overlap.
        float[] c0 = new float[Combs[0]], c1 = new float[Combs[1]], c2 = new float[Combs[2]];
        float[] c3 = new float[Combs[3]], c4 = new float[Combs[4]], c5 = new float[Combs[5]];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, p4 = 0, p5 = 0;
        float s0 = 0f, s1 = 0f, s2 = 0f, s3 = 0f, s4 = 0f, s5 = 0f;
        float[] a0 = new float[AllPasses[0]], a1 = new float[AllPasses[1]], a2 = new float[AllPasses[2]];
        int q0 = 0, q1 = 0, q2 = 0;
        float keep = 1f - damp, g = wet / Combs.Length;
        for (int i = 0; i < n; i++)
        {
            float x = buf[i];
            float y0 = c0[p0], y1 = c1[p1], y2 = c2[p2], y3 = c3[p3], y4 = c4[p4], y5 = c5[p5];
            s0 = y0 * keep + s0 * damp; c0[p0] = x + s0 * room;
            s1 = y1 * keep + s1 * damp; c1[p1] = x + s1 * room;
            s2 = y2 * keep + s2 * damp; c2[p2] = x + s2 * room;
            s3 = y3 * keep + s3 * damp; c3[p3] = x + s3 * room;
            s4 = y4 * keep + s4 * damp; c4[p4] = x + s4 * room;
            s5 = y5 * keep + s5 * damp; c5[p5] = x + s5 * room;
            if (++p0 == c0.Length) p0 = 0;
            if (++p1 == c1.Length) p1 = 0;
            if (++p2 == c2.Length) p2 = 0;
            if (++p3 == c3.Length) p3 = 0;
            if (++p4 == c4.Length) p4 = 0;
            if (++p5 == c5.Length) p5 = 0;
            float w = y0 + y1 + y2 + y3 + y4 + y5;
            float b = a0[q0]; a0[q0] = w + b * 0.5f; w = b - w; if (++q0 == a0.Length) q0 = 0;
            b = a1[q1]; a1[q1] = w + b * 0.5f; w = b - w; if (++q1 == a1.Length) q1 = 0;
            b = a2[q2]; a2[q2] = w + b * 0.5f; w = b - w; if (++q2 == a2.Length) q2 = 0;
            buf[i] = x + w * g;
        }
    }
}
