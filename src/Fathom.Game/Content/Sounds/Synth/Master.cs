using Fathom.Host.Audio;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Turns a rendered mix into a 16-bit clip: the loop fold, fades at the ends, and normalising with headroom, so
/// no sample clips even when effects sound over the music.
/// </summary>
public static class Master
{
    /// <summary>
    /// Music peaks at -6 dBFS at most and effects at -7.5 dBFS, so the loudest music with an effect on top stays
    /// below full scale in the output mix (the chest's two sounds, which play together, are made quieter still).
    /// </summary>
    public const float MusicPeak = 0.5f;

    public const float EffectPeak = 0.42f;

    /// <summary>Music aims at -20 dBFS RMS so the themes sit at one loudness; the peak ceiling wins when it is lower.</summary>
    public const float MusicRms = 0.1f;

    public static AudioClip ToClip(Piece piece, float[] mix)
    {
        int rate = Instrument.Rate;
        int loopStart = 0;
        float[] body;
        float rms;
        if (piece.Kind == ClipKind.Loop)
        {
            // One clean pass that starts from silence, then the loop body: the same pass with everything that
            // rang on past its end folded back onto its start, so its end runs on into its start without a seam.
            int l = piece.Length;
            body = new float[2 * l];
            Array.Copy(mix, 0, body, 0, l);
            Array.Copy(mix, 0, body, l, l);
            for (int i = l; i < mix.Length; i++) body[l + i % l] += mix[i];
            loopStart = l;
            FadeIn(body, (int)(0.003f * rate));
            rms = Rms(body, l, 2 * l);
        }
        else
        {
            // An effect ends where it falls under -54 dB of its peak (below any music); music rings on to -66 dB.
            int len = piece.FixedSeconds > 0f ? (int)Math.Round(piece.FixedSeconds * rate)
                : AudibleEnd(mix, piece.Kind == ClipKind.Effect ? 0.002f : 0.0005f);
            body = new float[len];
            Array.Copy(mix, body, Math.Min(len, mix.Length));
            FadeIn(body, (int)(0.002f * rate));
            // A fixed-length intro is cut where the main theme takes over, so it fades over its last quarter second.
            FadeOut(body, (int)((piece.FixedSeconds > 0f ? 0.25f : 0.02f) * rate));
            rms = Rms(body, 0, len);
        }
        float peak = Peak(body);
        if (peak <= 0f || rms <= 0f) throw new InvalidOperationException($"Sound '{piece.Name}' rendered silent.");
        float gain = piece.PeakLevel > 0f ? piece.PeakLevel / peak
            : piece.Kind == ClipKind.Effect ? EffectPeak / peak : MathF.Min(MusicPeak / peak, MusicRms / rms);
        var samples = new short[body.Length];
        for (int i = 0; i < body.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(body[i] * gain * 32767f), -32767f, 32767f);
        return new AudioClip(piece.Name, samples, rate) { LoopStart = loopStart };
    }

    private static int AudibleEnd(float[] mix, float below)
    {
        float floor = Peak(mix) * below;
        int last = mix.Length - 1;
        while (last > 0 && MathF.Abs(mix[last]) <= floor) last--;
        return Math.Min(mix.Length, last + 1 + Instrument.Rate / 50);
    }

    private static void FadeIn(float[] b, int n)
    {
        n = Math.Min(n, b.Length);
        for (int i = 0; i < n; i++) b[i] *= i / (float)n;
    }

    private static void FadeOut(float[] b, int n)
    {
        n = Math.Min(n, b.Length);
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1) / (float)n; // 0 exactly at the last sample
            b[b.Length - n + i] *= 1f - t * t * (3f - 2f * t);
        }
    }

    private static float Peak(float[] b)
    {
        float p = 0f;
        foreach (float x in b) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    private static float Rms(float[] b, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += b[i] * (double)b[i];
        return to > from ? (float)Math.Sqrt(s / (to - from)) : 0f;
    }
}
