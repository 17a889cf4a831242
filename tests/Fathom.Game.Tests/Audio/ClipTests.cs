/*
 * Measures the synthesised clips from the shared sound library without playing them: their
 * samples, the statistics ClipStats takes from them, and the score they are built from. The tests
 * find clips through Lib.All() or the library's properties, and read tempo, notes and section
 * lengths from SoundLibrary.Score(), where a piece has the same name as its clip. The last tests
 * leave the library aside and check the note-name parser and the line notation on small inputs.
 * The library is shared between tests, so they read it and must not change it.
 */
using Fathom.Game.Content.Sounds;
using Fathom.Game.Content.Sounds.Synth;
using Fathom.Host.Audio;

namespace Fathom.Game.Tests.Audio;

/// <summary>The synthesised clips, checked by numbers: level, headroom, clean ends, seamless loops, the score's shape.</summary>
public sealed class ClipTests
{
    private static SoundLibrary Lib => SoundLibrary.Shared;

    /// <summary>
    /// Names that must carry a loop point. A clip not listed here is held to the opposite rule, a
    /// loop start of 0 and a last sample of 0, so a new looping clip has to be added.
    /// </summary>
    private static readonly string[] Loops = ["IntroS", "MainS1", "MainS2", "MainS3", "MainS4", "GameOver", "Ambient"];

    [Fact]
    public void Every_clip_is_audible_below_full_scale_and_starts_from_silence_and_those_played_once_end_in_it()
    {
        // Names are gathered so that the final count is of different names: a clip that takes over
        // another's name lowers it, and adding or removing a clip means changing the 34.
        var names = new List<string>();
        foreach ((string name, AudioClip clip) in Lib.All())
        {
            names.Add(name);
            ClipStats s = ClipStats.Of(clip);
            Assert.True(clip.SampleRate == Instrument.Rate, name);
            // The water's bed sits far under the music on purpose.
            Assert.True(s.RmsDb > (name == "Ambient" ? -42f : -32f), $"{name} is nearly silent: {s.RmsDb:F1} dB RMS");
            // Levelled by loudness under a ceiling (the output's limiter takes care of what they add up to).
            Assert.True(s.Loudness.TruePeakDb <= (clip.Length >= 4f && !name.StartsWith("Sting", StringComparison.Ordinal) ? -2.9f : -1.4f), $"{name} peaks at {s.Loudness.TruePeakDb:F1} dBTP");
            Assert.True(s.DcDb < -70f, $"{name} carries DC at {s.DcDb:F1} dBFS");
            Assert.Equal(0, s.ClippedSamples);
            Assert.True(s.FirstSample == 0, $"{name} starts at {s.FirstSample}");
            // No click inside: the sharpest change of slope stays within a few times what the sound usually does.
            Assert.True(s.MaxJump <= 4 * s.TypicalJump, $"{name}: a step of {s.MaxJump} against a typical {s.TypicalJump}");
            // A loop never has to fade out, so its end is judged against its loop start instead of
            // against silence.
            if (Loops.Contains(name))
            {
                Assert.True(clip.LoopStart > 0, $"{name} has no loop point");
                // The loop body is one pass of the piece: its end runs on into its start as smoothly as the piece itself moves.
                Assert.True(s.SeamJump <= s.TypicalJump, $"{name}: seam step {s.SeamJump} against a typical {s.TypicalJump}");
            }
            else
            {
                Assert.Equal(0, clip.LoopStart);
                Assert.True(s.LastSample == 0, $"{name} ends at {s.LastSample}");
            }
        }
        Assert.Equal(34, names.Distinct().Count());
    }

    [Fact]
    public void Intros_last_four_seconds_main_themes_loop_at_least_eight_and_effects_are_short()
    {
        foreach (AudioClip intro in new[] { Lib.Level1Intro, Lib.Level2Intro, Lib.Level3Intro, Lib.Level4Intro })
            Assert.Equal(4f, intro.Length, 2);
        // The lead-in before LoopStart is left out, because it is heard once and would make the
        // repeated part look longer than it is.
        foreach (AudioClip main in new[] { Lib.MainS1, Lib.MainS2, Lib.MainS3, Lib.MainS4, Lib.IntroS })
            Assert.True((main.Samples.Length - main.LoopStart) / (float)main.SampleRate >= 8f, main.Name);
        foreach (AudioClip fx in new[] { Lib.DiveSplash, Lib.Shark, Lib.RecordDistance, Lib.Revelation, Lib.Treasure })
            Assert.True(fx.Length is > 0.3f and <= 4f, $"{fx.Name}: {fx.Length:F2} s");
        Assert.True(Lib.MapReveal.Length >= 6f);
    }

    [Fact]
    public void The_seven_pearl_sounds_are_all_different()
    {
        AudioClip[] coins = Lib.Coin;
        Assert.Equal(7, coins.Length);
        for (int i = 0; i < coins.Length; i++)
        {
            Assert.True(coins[i].Length <= 2f, coins[i].Name);
            // Starting at i + 1 compares each pair once, 21 pairs for seven clips, and never a
            // clip with itself.
            for (int j = i + 1; j < coins.Length; j++)
                Assert.False(coins[i].Samples.AsSpan().SequenceEqual(coins[j].Samples), $"Coin{i} and Coin{j} are the same");
        }
    }

    [Fact]
    public void Each_stage_deeper_is_faster_and_darker_than_the_one_above_and_the_first_leaves_the_menu_behind()
    {
        Dictionary<string, Piece> score = SoundLibrary.Score().ToDictionary(p => p.Name);
        string[] mains = ["MainS1", "MainS2", "MainS3", "MainS4"];
        string[] intros = ["Level1Intro", "Level2Intro", "Level3Intro", "Level4Intro"];
        // Starts at 1 because each stage is compared with the one before it. With 1000 Hz above,
        // the main theme here must measure under 850 Hz, while an intro just has to be darker than
        // the previous intro.
        for (int i = 1; i < 4; i++)
        {
            Assert.True(score[mains[i]].Bpm > score[mains[i - 1]].Bpm, mains[i]);
            Assert.Equal(score[mains[i]].Bpm, score[intros[i]].Bpm); // an intro leads into its own stage's pulse
            float above = ClipStats.Of(Clip(mains[i - 1])).BrightnessHz, here = ClipStats.Of(Clip(mains[i])).BrightnessHz;
            // Darker by a step a listener hears (15 % and more), not a shade.
            Assert.True(here < 0.85f * above, $"{mains[i]} ({here:F0} Hz) is not clearly darker than {mains[i - 1]} ({above:F0} Hz)");
            Assert.True(ClipStats.Of(Clip(intros[i])).BrightnessHz < ClipStats.Of(Clip(intros[i - 1])).BrightnessHz, intros[i]);
        }
        // The first band is not the menu again: another key, another light, another pulse.
        float menu = ClipStats.Of(Lib.IntroS).BrightnessHz, first = ClipStats.Of(Lib.MainS1).BrightnessHz;
        // The difference counts in either direction: for a menu at 1000 Hz the first band must lie
        // below 850 Hz or above 1150 Hz.
        Assert.True(MathF.Abs(first - menu) > 0.15f * menu, $"menu {menu:F0} Hz, band 1 {first:F0} Hz");
        Assert.NotEqual(Tonic(score["IntroS"]), Tonic(score["MainS1"]));
        Assert.NotEqual(score["IntroS"].Bpm, score["MainS1"].Bpm);
    }

    /// <summary>The pitch class the bass rests on longest: the key's home.</summary>
    private static int Tonic(Piece p)
    {
        // One sum of hold times per pitch class, with C at 0. A note's frequency becomes a
        // semitone number with A4 at 69, and the remainder by 12 drops the octave: 110 Hz gives 12
        // * -2 + 69 = 45, and 45 % 12 = 9, which is A. The 130 Hz limit lies just under C3, so B2
        // and lower count as bass. On a tie the lowest index wins, and a piece without bass notes
        // would give 0.
        var weight = new double[12];
        foreach (Track t in p.Tracks)
            foreach (Note n in t.Notes)
                if (n.Hz < 130f) weight[(int)Math.Round(12 * Math.Log2(n.Hz / 440.0) + 69) % 12] += n.Hold;
        return Array.IndexOf(weight, weight.Max());
    }

    [Theory]
    [InlineData("IntroS")]
    [InlineData("MainS1")]
    [InlineData("MainS2")]
    [InlineData("MainS3")]
    [InlineData("MainS4")]
    public void A_theme_plays_a_minute_and_more_before_it_comes_round_and_no_section_of_it_is_another_again(string name)
    {
        AudioClip c = Clip(name);
        // Loop body in samples. The lead-in is excluded here and in the comparison below, where
        // both indexes are offset by LoopStart.
        int body = c.Samples.Length - c.LoopStart;
        Assert.True(body / (float)c.SampleRate >= 60f, $"{name} comes round after {body / (float)c.SampleRate:F1} s");
        // The sections (32 beats each): the first against every later one, sample for sample.
        Piece piece = SoundLibrary.Score().Single(p => p.Name == name);
        int section = piece.Samples(32);
        short[] s = c.Samples;
        // Takes whole sections: a remainder shorter than 32 beats at the end of the body is not
        // compared.
        for (int at = section; at + section <= body; at += section)
        {
            double diff = 0, level = 0;
            for (int i = 0; i < section; i++)
            {
                double a = s[c.LoopStart + i], b = s[c.LoopStart + at + i];
                // The samples are widened to double first, so neither the difference nor the sums
                // of squares can overflow.
                diff += (a - b) * (a - b);
                level += a * a;
            }
            // Energy of the difference relative to the first section's own. An exact repeat gives
            // 0, whose logarithm is minus infinity, and fails. Two unrelated sections of equal
            // loudness give about twice the level, near +3 dB, and pass. The limit of -10 dB is a
            // difference of one tenth of the energy, so a repeat with slight changes fails too.
            Assert.True(10 * Math.Log10(diff / level) > -10, $"{name}: the section at {at / (float)c.SampleRate:F1} s is the first one again");
        }
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt name fails the test at
    /// once.
    /// </summary>
    private static AudioClip Clip(string name) => Lib.All().Single(c => c.Name == name).Clip;

    /// <summary>
    /// Covers the 440 Hz reference, a natural, a flat and two sharps over several octaves, compared
    /// after rounding to one decimal.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("F#2", 92.50f)]
    [InlineData("C#1", 34.648f)]
    public void Note_names_give_their_frequencies(string name, float hz) => Assert.Equal(hz, Pitch.Hz(name), 1);

    /// <summary>
    /// A letter outside the scale, a missing octave, and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void A_wrong_note_name_is_named_in_the_error(string name)
    {
        var e = Assert.Throws<FormatException>(() => Pitch.Hz(name));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void A_line_of_notation_places_notes_chords_rests_and_lengths_on_the_beat()
    {
        // At 60 beats a minute one beat is one second, 44100 samples, so the expected starts and
        // holds can be read as beats.
        var p = new Piece("t", bpm: 60, beats: 8, ClipKind.Once);
        Track t = p.Track(new Bass());
        // With full legato a note is held for its whole written length, which lets the holds below
        // be compared with the notation directly.
        t.Legato = 1f;
        // The lengths add up to 2 + 1 + 1 + 0.5 = 4.5 beats: the bar line takes no time, the
        // chord's two notes share one start, and the rest, with no length written, takes one beat.
        // That puts the last note at beat 4.
        float end = t.Line("A4:2 | C4+E4:1 r B3@0.5:0.5");
        Assert.Equal(4.5f, end);
        Assert.Equal([0, 2 * 44100, 2 * 44100, 4 * 44100], t.Notes.Select(n => n.Start));
        Assert.Equal([2 * 44100, 44100, 44100, 22050], t.Notes.Select(n => n.Hold));
        Assert.Equal(0.5f, t.Notes[^1].Velocity);
        Assert.Equal(246.94f, t.Notes[^1].Hz, 1);
    }
}
