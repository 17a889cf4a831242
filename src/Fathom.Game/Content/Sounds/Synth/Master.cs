using Fathom.Host.Audio;

namespace Fathom.Game.Content.Sounds.Synth;

/// <summary>
/// Turns a rendered mix into a 16-bit clip: the loop fold, fades at the ends, and levelling by loudness (music at
/// one integrated loudness, effects at a loudness over it), with the peaks kept under a ceiling.
/// </summary>
public static class Master
{
    /// <summary>Every theme and intro at one loudness (LUFS, integrated), so a band change never jumps in level.</summary>
    public const float MusicLoudness = -20f;

    /// <summary>Key cues (shark, splash, chest, record, hit, stings) peak 7.5 LU over the music in their loudest 400 ms.</summary>
    public const float KeyCueLoudness = -12.5f;

    /// <summary>True-peak ceilings of the clips: the output bus limits whatever they add up to.</summary>
    public const float MusicCeiling = 0.71f;

    public const float EffectCeiling = 0.84f;

    public static AudioClip ToClip(Piece piece, float[] mix)
    {
        int rate = Instrument.Rate;
        int loopStart = 0;
        float[] body;
        if (piece.Kind == ClipKind.Loop)
        {
            // One clean pass that starts from silence, then, in the loop body, the same pass with everything that
            // rang on past its end folded back onto its start, so its end runs on into its start without a seam.
            // The body differs from the pass only where the fold lands (the first seconds), so the clip is the pass
            // plus that stretch folded, and the loop starts where the fold ends: the body turned round, which
            // plays the same and takes half the memory of a second whole pass.
            int l = piece.Length;
            int head = Math.Min(l, Math.Max(1, mix.Length - l));
            body = new float[l + head];
            Array.Copy(mix, 0, body, 0, l);
            Array.Copy(mix, 0, body, l, head);
            for (int i = l; i < mix.Length; i++) body[l + (i - l) % l] += mix[i];
            loopStart = head;
            FadeIn(body, (int)(0.003f * rate));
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
        }
        if (Peak(body) <= 0f) throw new InvalidOperationException($"Sound '{piece.Name}' rendered silent.");
        if (piece.Kind == ClipKind.Effect) LevelEffect(piece, body);
        else LevelMusic(piece, body, loopStart);
        var samples = new short[body.Length];
        for (int i = 0; i < body.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(body[i] * 32767f), -32767f, 32767f);
        return new AudioClip(piece.Name, samples, rate) { LoopStart = loopStart };
    }

    /// <summary>
    /// Music at <see cref="MusicLoudness"/> (a loop: its loop body), under the music ceiling. The level is the
    /// middle of its short-term (3 s) loudness, which is what a cue is heard against; for a steady theme it is
    /// within a fraction of its integrated loudness.
    /// </summary>
    private static void LevelMusic(Piece piece, float[] body, int loopStart)
    {
        ReadOnlySpan<float> measured = loopStart > 0 ? body.AsSpan(loopStart) : body;
        LoudnessReading reading = LoudnessMeter.OfMono(measured, Instrument.Rate, truePeak: false);
        double lufs = piece.Kind == ClipKind.Loop ? reading.ShortTermMedian : reading.Integrated;
        if (lufs < -900) throw new InvalidOperationException($"Sound '{piece.Name}' rendered silent.");
        float gain = (float)Math.Pow(10, ((piece.Loudness != 0f ? piece.Loudness : MusicLoudness) - lufs) / 20);
        Scale(body, gain);
        // A theme that would peak too near full scale at that loudness gives way a little (sample peaks: music
        // moves slowly enough that its peaks between samples are barely higher, and the long clips stay quick).
        float peak = Peak(body);
        if (peak > MusicCeiling) Scale(body, MusicCeiling / peak);
    }

    /// <summary>
    /// An effect at its loudness (its loudest 400 ms), its peaks held under the effects' ceiling by a look-ahead
    /// limiter: a ping or a splash has a far higher crest than music, and peak-normalised it would sit barely over it.
    /// </summary>
    private static void LevelEffect(Piece piece, float[] body)
    {
        double target = piece.Loudness != 0f ? piece.Loudness : KeyCueLoudness;
        double push = 1;
        // A few passes reach it within a tenth of a decibel or two. They limit the samples' peaks only (cheap);
        // one last pass then holds the peaks between the samples too.
        for (int pass = 0; pass < 8; pass++)
        {
            double lufs = LoudnessMeter.OfMono(body, Instrument.Rate, truePeak: false).MomentaryMax;
            if (lufs < -900) throw new InvalidOperationException($"Sound '{piece.Name}' rendered silent.");
            double shortBy = target - lufs;
            bool near = Math.Abs(shortBy) < 0.1;
            // Too loud: down exactly. Too quiet: up, and once the limiter takes part it eats some of each rise, so
            // later rises reach further. Either way the peaks then go under the ceiling.
            if (!near) Scale(body, (float)Math.Pow(10, (shortBy > 0 ? shortBy * push : shortBy) / 20));
            if (Peak(body) <= EffectCeiling * 0.95f)
            {
                if (near) break;
                continue;
            }
            PeakLimiter.LimitMono(body, Instrument.Rate, TruePeak.ToDb(EffectCeiling) - 0.6f, oversample: false);
            push = 1.6;
        }
        if (TruePeak.Of(body) > EffectCeiling) PeakLimiter.LimitMono(body, Instrument.Rate, TruePeak.ToDb(EffectCeiling) - 0.2f);
    }

    private static void Scale(float[] b, float g)
    {
        for (int i = 0; i < b.Length; i++) b[i] *= g;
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
