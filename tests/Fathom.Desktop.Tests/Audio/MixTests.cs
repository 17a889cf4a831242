using Fathom.Desktop.Audio;
using Fathom.Game.Audio;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;
using Fathom.Host.Runtime;
using static Fathom.Desktop.Tests.Audio.SoftwareMixerTests;

namespace Fathom.Desktop.Tests.Audio;

/// <summary>The game's own clips through the mixer: pile-ups stay under the ceiling, and no transition clicks.</summary>
public class MixTests
{
    private const int Rate = SoftwareMixer.OutputRate;

    private static SoundLibrary Lib => SoundLibrary.Shared;

    public static TheoryData<string, double> PileUps()
    {
        var d = new TheoryData<string, double>();
        foreach (string theme in new[] { "MainS1", "MainS2", "MainS3", "MainS4", "IntroS" })
            foreach (double gap in new[] { 0.0, 0.005, 0.03, 0.1 })
                d.Add(theme, gap);
        return d;
    }

    private static AudioClip Clip(string name) => Lib.All().Single(c => c.Name == name).Clip;

    [Theory]
    [MemberData(nameof(PileUps))]
    public void Music_a_shark_and_eight_pearls_stay_under_minus_one_dbtp(string theme, double gap)
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Clip(theme);
        s.Loop = true;
        s.Play();
        var outp = new List<float>();
        outp.AddRange(Mix(m, h.Host, 1.0));
        s.PlayOneShot(Lib.Shark, 1f, 0.6f, ducks: true);
        for (int i = 0; i < 8; i++)
        {
            s.PlayOneShot(Lib.Coin[i % Lib.Coin.Length], SoundManager.CoinVolume, (i % 5 - 2) * 0.4f);
            if (gap > 0) outp.AddRange(Mix(m, h.Host, gap));
        }
        outp.AddRange(Mix(m, h.Host, 2.0));
        float tp = TruePeak.ToDb(TruePeak.OfStereo(outp.ToArray()));
        Assert.True(tp <= -1f, $"{theme}, {gap * 1000:F0} ms apart: {tp:F2} dBTP");
        Assert.Equal(0, m.ClippedSamples);
    }

    [Fact]
    public void Every_clip_at_once_stays_under_minus_one_dbtp_without_a_clipped_sample()
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = Lib.MainS4;
        s.Loop = true;
        s.Play();
        Mix(m, h.Host, 0.5);
        foreach ((string name, AudioClip clip) in Lib.All())
            if (clip != Lib.MainS4) s.PlayOneShot(clip, 1f, 0f, ducks: true);
        m.Sync(h.Host.Audio);
        var buf = new short[2 * 4 * Rate];
        m.Mix(buf);
        Assert.Equal(0, m.ClippedSamples);
        float[] f = buf.Select(x => x / 32768f).ToArray();
        float tp = TruePeak.ToDb(TruePeak.OfStereo(f));
        Assert.True(tp <= -1f, $"{tp:F2} dBTP");
        // The limiter held a real overload, not a quiet sum.
        Assert.True(m.TakeLimiterGain() < 0.5f);
    }

    /// <summary>The 99.9th percentile of the sample-to-sample steps of one side.</summary>
    private static float P999(float[] side)
    {
        float[] steps = Enumerable.Range(1, side.Length - 1).Select(i => MathF.Abs(side[i] - side[i - 1])).Order().ToArray();
        return steps[(int)(steps.Length * 0.999)];
    }

    /// <summary>The scenario's changes, each with the seconds that follow it: a session of music as the game plays it.</summary>
    private static readonly (string What, string Theme, bool Starts, double Then, Action<AudioSource, AudioMixer, SoftwareMixer> Do)[] Changes =
    [
        ("start", "MainS1", true, 3.0, (s, _, _) => { s.Clip = Lib.MainS1; s.Loop = true; s.Play(); }),
        ("music off", "MainS1", false, 0.6, (_, x, _) => x.SetFloat("MusicVolume", -80f)),
        ("music on", "MainS1", false, 0.6, (_, x, _) => x.SetFloat("MusicVolume", 0f)),
        ("pause", "MainS1", false, 0.3, (_, _, m) => m.Paused = true),
        ("resume", "MainS1", false, 0.6, (_, _, m) => m.Paused = false),
        // A band change as the sequence does it: clear and play, the intro 0.2 s later, the theme 4 s after.
        ("band change", "MainS1", false, 0.2, (s, _, _) => { s.Clip = null; s.Play(); }),
        ("intro", "Level2Intro", true, 4.0, (s, _, _) => { s.Clip = Lib.Level2Intro; s.Loop = false; s.Play(); }),
        ("theme", "MainS2", true, 1.0, (s, _, _) => { s.Clip = Lib.MainS2; s.Loop = true; s.Play(); }),
        ("stop", "MainS2", false, 0.3, (s, _, _) => s.Stop()),
        ("again", "MainS2", true, 1.0, (s, _, _) => s.Play()),
        ("volume", "MainS2", false, 0.5, (s, _, _) => s.Volume = 0.3f),
        ("master", "MainS2", false, 0.5, (_, x, _) => x.SetFloat("MasterVolume", -20f)),
    ];

    /// <summary>Plays the changes before <paramref name="upTo"/>, then that one or not, and returns the left side from just before it.</summary>
    private static float[] Around(int upTo, bool apply, double window)
    {
        var (h, s, x) = Setup();
        var m = new SoftwareMixer();
        float last = 0f;
        for (int k = 0; k < upTo; k++)
        {
            Changes[k].Do(s, x, m);
            float[] run = Side(Mix(m, h.Host, Changes[k].Then), 0);
            last = run[^1];
        }
        if (apply) Changes[upTo].Do(s, x, m);
        return [last, .. Side(Mix(m, h.Host, window), 0)];
    }

    [Fact]
    public void No_transition_steps_further_than_the_music_itself_does()
    {
        // What a change adds is the difference between the output with it and without it; its largest step is
        // the click, if any. The music's own steps are those of the theme played from its start; a change that
        // starts a theme adds that theme's opening, whose downbeat may step further than most of it does, so
        // there the bound is the larger of the two (the opening as the clip has it, alone and unramped).
        var own = new Dictionary<string, float>();
        var opening = new Dictionary<string, float>();
        foreach (string theme in new[] { "MainS1", "Level2Intro", "MainS2" })
        {
            own[theme] = P999(Side(Steady(Clip(theme), 3.5), 0));
            short[] c = Clip(theme).Samples;
            opening[theme] = Enumerable.Range(1, Rate * 30 / 1000).Max(i => Math.Abs(c[i] - c[i - 1])) * 0.7071f / 32767f;
        }
        var report = new List<string>();
        bool ok = true;
        for (int k = 1; k < Changes.Length; k++)
        {
            float[] with = Around(k, true, 0.03), without = Around(k, false, 0.03);
            float[] added = with.Zip(without, (a, b) => a - b).ToArray();
            float step = MaxStep(added);
            string theme = Changes[k].Theme;
            float bound = Changes[k].Starts ? MathF.Max(own[theme], opening[theme]) : own[theme];
            report.Add($"{Changes[k].What}: a step of {step * 32768:F0} LSB against the music's own {bound * 32768:F0}");
            ok &= step <= bound;
        }
        Assert.True(ok, string.Join("; ", report));
    }

    private static float[] Steady(AudioClip clip, double seconds)
    {
        var (h, s, _) = Setup();
        var m = new SoftwareMixer();
        s.Clip = clip;
        s.Loop = true;
        s.Play();
        return Mix(m, h.Host, seconds);
    }
}
