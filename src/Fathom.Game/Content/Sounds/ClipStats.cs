using Fathom.Host.Audio;

namespace Fathom.Game.Content.Sounds;

/// <summary>
/// Measurements of a clip, to check it by numbers: level, headroom, clicks at the ends and at the loop seam.
/// A click is a jump between neighbouring samples far beyond what the clip's own waveform does.
/// </summary>
public readonly record struct ClipStats(float Seconds, float PeakDb, float RmsDb, int FirstSample, int LastSample,
    float SeamJump, float TypicalJump, float MaxJump, int ClippedSamples, float BrightnessHz)
{
    /// <summary>The K-weighted loudness of the clip as it plays (a loop: its loop body, round and round).</summary>
    public LoudnessReading Loudness { get; init; }

    /// <summary>Mean of the samples, in dB from full scale (a DC offset).</summary>
    public float DcDb { get; init; }

    public static ClipStats Of(AudioClip clip)
    {
        short[] s = clip.Samples;
        int peak = 0, clipped = 0;
        double sum = 0;
        foreach (short x in s)
        {
            int a = Math.Abs((int)x);
            if (a > peak) peak = a;
            if (a >= 32767) clipped++;
            sum += (double)x * x;
        }
        // The typical sample-to-sample change: the 99.9th percentile of the second difference (how much the slope
        // changes), which a smooth waveform keeps small and a step makes large.
        var diffs = new int[Math.Max(0, s.Length - 2)];
        for (int i = 2; i < s.Length; i++) diffs[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        Array.Sort(diffs);
        float typical = diffs.Length == 0 ? 0f : diffs[(int)(diffs.Length * 0.999)];
        float max = diffs.Length == 0 ? 0f : diffs[^1];
        float seam = 0f;
        if (clip.LoopStart > 0 && s.Length >= 2 && clip.LoopStart < s.Length)
            seam = Math.Abs(s[clip.LoopStart] - 2 * s[^1] + s[^2]);
        double rms = s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
        // Brightness: for a sine of frequency f the slope's RMS is 2 pi f / rate times the level's, so this ratio
        // reads as the "typical" frequency of the mix (its spectral centroid, roughly). Darker water reads lower.
        double slope = 0;
        for (int i = 1; i < s.Length; i++) slope += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        double bright = sum <= 0 ? 0 : Math.Sqrt(slope / sum) * clip.SampleRate / (2 * Math.PI);
        double mean = 0;
        foreach (short x in s) mean += x;
        mean = s.Length == 0 ? 0 : mean / s.Length;
        return new ClipStats(clip.Length, Db(peak), Db(rms), s.Length == 0 ? 0 : s[0], s.Length == 0 ? 0 : s[^1],
            seam, typical, max, clipped, (float)bright)
        {
            Loudness = s.Length == 0 ? LoudnessReading.Silent : LoudnessMeter.OfClip(clip, 1f, loopBody: clip.LoopStart > 0),
            DcDb = Db(Math.Abs(mean)),
        };
    }

    private static float Db(double level) => level <= 0 ? -999f : (float)(20 * Math.Log10(level / 32767.0));
}
