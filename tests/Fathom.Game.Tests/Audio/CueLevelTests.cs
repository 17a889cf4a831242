/*
 * Compares the loudness of the game's cues with that of its music, in loudness units. A cue is
 * turned into floats at its playing volume and measured by its loudest moment, a theme by the
 * median short-term level of its loop body, and the difference must fall within the cue's margin.
 * The shark is measured again through filters that imitate a small speaker, using the biquad at
 * the end of the class. A last check holds themes and intros to one common level, which is what
 * makes a single margin per cue workable.
 */
using Fathom.Game.Audio;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;

namespace Fathom.Game.Tests.Audio;

/// <summary>
/// Every cue against every theme it plays over, by loudness: the cue's loudest 400 ms at the volume the game plays
/// it, over the theme's typical short-term (3 s) level.
/// </summary>
public sealed class CueLevelTests
{
    private static SoundLibrary Lib => SoundLibrary.Shared;

    private static readonly string[] Themes = ["IntroS", "MainS1", "MainS2", "MainS3", "MainS4"];

    private static AudioClip Clip(string name) => Lib.All().Single(c => c.Name == name).Clip;

    /// <summary>
    /// Scales 16-bit samples to the range from -1 to just under 1, times the gain.
    /// </summary>
    private static float[] Floats(AudioClip c, float gain = 1f) => c.Samples.Select(s => s * gain / 32768f).ToArray();

    /// <summary>Two clips started together (the chest's).</summary>
    private static float[] Together(AudioClip a, AudioClip b)
    {
        // As long as the longer clip, with the shorter one counted as silence after its end. The
        // sum is not limited, so it may pass 1.
        var s = new float[Math.Max(a.Samples.Length, b.Samples.Length)];
        for (int i = 0; i < s.Length; i++)
            s[i] = ((i < a.Samples.Length ? a.Samples[i] : 0) + (i < b.Samples.Length ? b.Samples[i] : 0)) / 32768f;
        return s;
    }

    /// <summary>
    /// "Chest" is not a clip but two played at once, so it must be matched before the lookup by
    /// name. Coins are scaled by the volume the game gives them, and the rest are measured at full
    /// volume.
    /// </summary>
    private static float[] Cue(string name) => name switch
    {
        "Chest" => Together(Lib.Revelation, Lib.Treasure),
        _ when name.StartsWith("Coin", StringComparison.Ordinal) => Floats(Clip(name), SoundManager.CoinVolume),
        _ => Floats(Clip(name)),
    };

    private static double ThemeLevel(AudioClip theme, Func<float[], float[]>? filter = null)
    {
        float[] body = Floats(theme)[theme.LoopStart..];
        // The body is filtered twice in a row and the second pass kept, so the filter starts the
        // measured part in the state the loop's end leaves it in, not from silence. The filter
        // must return as many samples as it gets, or the cut lands in the wrong place.
        if (filter is not null) body = filter(body.Concat(body).ToArray())[body.Length..];
        return LoudnessMeter.OfMono(body, theme.SampleRate, truePeak: false).ShortTermMedian;
    }

    [Theory]
    [InlineData("Shark", 6, 10)]
    [InlineData("DiveSplash", 6, 10)]
    [InlineData("Chest", 6, 10)]
    [InlineData("RecordDistance", 6, 10)]
    [InlineData("Hit", 6, 10)]
    [InlineData("GoalMet", 6, 10)]
    [InlineData("BestLine", 6, 10)]
    [InlineData("Sting0", 6, 10)]
    [InlineData("Sting1", 6, 10)]
    [InlineData("Sting2", 6, 10)]
    [InlineData("Sting3", 6, 10)]
    [InlineData("Sting4", 6, 10)]
    [InlineData("Sting5", 6, 10)]
    [InlineData("Coin0", 3, 4)]
    [InlineData("Coin1", 3, 4)]
    [InlineData("Coin2", 3, 4)]
    [InlineData("Coin3", 3, 4)]
    [InlineData("Coin4", 3, 4)]
    [InlineData("Coin5", 3, 4)]
    [InlineData("Coin6", 3, 4)]
    // A button press is felt, not announced: about the music's own level.
    [InlineData("Click", -2, 3)]
    public void A_cue_sounds_its_margin_over_every_theme(string cue, double atLeast, double atMost)
    {
        // The cue's level doesn't depend on the theme, so it is measured once, outside the loop.
        // The upper margin matters as much as the lower: a cue that is too loud fails too.
        double level = LoudnessMeter.OfMono(Cue(cue), 44100, truePeak: false).MomentaryMax;
        foreach (string theme in Themes)
        {
            double over = level - ThemeLevel(Clip(theme));
            Assert.True(over >= atLeast && over <= atMost, $"{cue} over {theme}: {over:F1} LU, not within {atLeast} to {atMost}");
        }
    }

    [Fact]
    public void The_shark_reads_through_a_laptop_speaker_and_carries_a_bright_layer()
    {
        // A small speaker gives nothing under 300 Hz: both sides through the same high-pass.
        float[] shark = HighPass(HighPass(Floats(Lib.Shark), 300), 300);
        double level = LoudnessMeter.OfMono(shark, 44100, truePeak: false).MomentaryMax;
        foreach (string theme in Themes)
        {
            double over = level - ThemeLevel(Clip(theme), b => HighPass(HighPass(b, 300), 300));
            Assert.True(over >= 3, $"shark over {theme} through a small speaker: {over:F1} LU");
        }
        // Its layer between 1 and 4 kHz within 10 dB of its low part.
        float[] raw = Floats(Lib.Shark);
        // The low part is what lies under 600 Hz, the layer what is left between 1000 and 4000 Hz.
        // A ratio of 0.1 in power is exactly -10 dB, so the layer needs at least a tenth of the
        // low part's power.
        double low = Power(LowPass(LowPass(raw, 600), 600));
        double layer = Power(LowPass(LowPass(HighPass(HighPass(raw, 1000), 1000), 4000), 4000));
        Assert.True(10 * Math.Log10(layer / low) >= -10, $"1-4 kHz layer {10 * Math.Log10(layer / low):F1} dB against the low part");
    }

    [Fact]
    public void Every_theme_and_intro_sits_at_about_minus_twenty_lufs()
    {
        foreach (string name in new[] { "IntroS", "Level1Intro", "MainS1", "Level2Intro", "MainS2", "Level3Intro", "MainS3", "Level4Intro", "MainS4", "GameOver", "MapReveal" })
        {
            AudioClip c = Clip(name);
            // Looping pieces are measured over the loop body, those played once over their whole
            // length. The tolerance admits -20.5 to -19.5.
            double lufs = LoudnessMeter.OfClip(c, loopBody: c.LoopStart > 0).Integrated;
            Assert.True(Math.Abs(lufs + 20) <= 0.5, $"{name}: {lufs:F1} LUFS");
        }
    }

    /// <summary>
    /// Mean square rather than a sum, so the result doesn't grow with the clip's length.
    /// </summary>
    private static double Power(float[] s) => s.Sum(x => (double)x * x) / s.Length;

    // Butterworth-like biquads (cookbook, Q 0.707), twice for a steeper skirt.
    private static float[] HighPass(float[] x, double hz) => Biquad(x, hz, high: true);

    private static float[] LowPass(float[] x, double hz) => Biquad(x, hz, high: false);

    /// <summary>
    /// Second-order filter for 44100 Hz material. It returns a new array of the same length and
    /// starts from silence, so the first samples carry a settling transient.
    /// </summary>
    private static float[] Biquad(float[] x, double hz, bool high)
    {
        double w = 2 * Math.PI * hz / 44100, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071);
        double a0 = 1 + alpha, a1 = -2 * c / a0, a2 = (1 - alpha) / a0;
        // The coefficients are divided by a0 here, so the loop needs no division. In the
        // high-pass, b0 + b1 + b2 is 0 and a constant input dies away; in the low-pass it equals 1
        // + a1 + a2 and a constant passes unchanged.
        double b0 = (high ? (1 + c) / 2 : (1 - c) / 2) / a0, b1 = (high ? -(1 + c) : 1 - c) / a0, b2 = b0;
        var y = new float[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older value has to be moved before the newer one is overwritten. The history
            // stays in double, and rounding to float touches just the output.
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = (float)v;
        }
        return y;
    }
}
