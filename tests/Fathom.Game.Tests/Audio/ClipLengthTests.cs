/*
 * Guards the table of clip lengths that lets a silent run skip the synthesis. The first test
 * compares the shipped table with a real render, and the next shows that a silent run built from
 * it reports the same lengths without rendering. Tables with one planted fault must then be turned
 * down with a logged reason and a fall back to synthesis. The last test covers the checksum that
 * ties a table to its score, by changing one detail of a small piece at a time.
 * SoundLibrary.Shared is the reference render throughout.
 */
using Fathom.Game.Content.Sounds;
using Fathom.Game.Content.Sounds.Synth;
using Fathom.Host.Audio;
using Fathom.Host.Diagnostics;

namespace Fathom.Game.Tests.Audio;

/// <summary>The shipped table of clip lengths that runs without sound use instead of synthesising.</summary>
public sealed class ClipLengthTests
{
    /// <summary>
    /// Shown when the table no longer matches, so that whoever changed the score sees the command
    /// that writes a new one.
    /// </summary>
    private const string Remake = "the score changed: remake the table with "
        + "`dotnet run --project src/Fathom.Desktop -- sounds lengths src/Fathom.Game/Content/Sounds/ShippedLengths.cs`";

    [Fact]
    public void The_shipped_table_holds_exactly_the_lengths_the_synthesis_gives_the_score()
    {
        LengthTable shipped = ShippedLengths.Table;
        // The checksum covers the score as written, so an edited piece shows up here. The
        // comparison of lengths below also catches a change in the synthesis that leaves the score
        // alone.
        Assert.True(LengthTable.ChecksumOf(SoundLibrary.Score()) == shipped.Checksum, Remake);
        var rendered = SoundLibrary.Shared.All().Select(c => new ClipLength(c.Name, c.Clip.Samples.Length, c.Clip.LoopStart)).ToList();
        // Names, lengths, loop starts and order all have to agree; both lists are printed so the
        // differing clip can be found.
        Assert.True(rendered.SequenceEqual(shipped.Clips), Remake + "\n  rendered: " + string.Join(", ", rendered) + "\n  shipped:  " + string.Join(", ", shipped.Clips));
        Assert.Equal(Instrument.Rate, shipped.Rate);
    }

    [Fact]
    public void A_run_that_plays_nothing_gets_clips_of_those_lengths_and_synthesises_nothing()
    {
        var log = new MemoryLog();
        // The fallback throws, so any attempt to synthesise fails the test at once.
        SoundLibrary lib = SoundLibrary.ForSilentRun(ShippedLengths.Table, log, () => throw new InvalidOperationException("synthesised"));
        Assert.True(lib.LengthsOnly);
        Assert.True(log.Contains("nothing synthesised"));
        foreach (((string name, AudioClip silent), (_, AudioClip real)) in lib.All().Zip(SoundLibrary.Shared.All()))
        {
            // A silent clip carries its length but no samples, so SampleCount has to come from the
            // table and not from a sample array.
            Assert.False(silent.HasSamples, name);
            Assert.Equal((real.SampleCount, real.LoopStart, real.SampleRate, real.Length), (silent.SampleCount, silent.LoopStart, silent.SampleRate, silent.Length));
        }
    }

    /// <summary>
    /// Each row pairs a fault planted by the switch below with a part of the log line that must
    /// explain it.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { "stale", "is for another score" },
        { "missing", "has no clip named BestLine" },
        { "negative", "malformed entry (Click: -5 samples" },
        { "loop past the end", "malformed entry (IntroS" },
        { "twice", "names Coin0 twice" },
        { "rate", "is at 48000 Hz" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_table_that_does_not_fit_the_score_is_never_used_the_sounds_are_synthesised_instead(string fault, string reason)
    {
        LengthTable t = ShippedLengths.Table;
        // The faults go into a list of its own, so the shared shipped table stays intact for the
        // other tests.
        List<ClipLength> clips = t.Clips.ToList();
        ulong checksum = t.Checksum;
        int rate = t.Rate;
        switch (fault)
        {
            // Flipping the lowest bit gives a different checksum whatever the value was.
            case "stale": checksum ^= 1; break;
            case "missing": clips.RemoveAll(c => c.Name == "BestLine"); break;
            case "negative": clips[clips.FindIndex(c => c.Name == "Click")] = new ClipLength("Click", -5, 0); break;
            // The loop start lies one past the clip's sample count, the smallest step beyond its
            // end.
            case "loop past the end": clips[0] = clips[0] with { LoopStart = clips[0].Samples + 1 }; break;
            case "twice": clips.Add(clips.Find(c => c.Name == "Coin0")); break;
            case "rate": rate = 48000; break;
        }
        var log = new MemoryLog();
        bool synthesised = false;
        // The fallback records that it was called and returns the shared render, which saves a
        // second synthesis and lets the test check that this very object comes back.
        SoundLibrary lib = SoundLibrary.ForSilentRun(new LengthTable(checksum, rate, clips.ToArray()), log, () =>
        {
            synthesised = true;
            return SoundLibrary.Shared;
        });
        Assert.True(synthesised);
        Assert.Same(SoundLibrary.Shared, lib);
        Assert.True(log.Contains(reason), string.Join("\n", log.Lines));
        Assert.True(log.Contains("synthesising the sounds for their lengths"));
    }

    /// <summary>A small piece, with one thing about it changed.</summary>
    private static Piece Written(string change)
    {
        // Each condition answers to one word, so a call changes one property and leaves the rest
        // alone; an empty string matches none and gives the baseline.
        var p = new Piece(change == "name" ? "Other" : "Probe", change == "tempo" ? 90 : 60, 2f, ClipKind.Effect)
        {
            Tone = change == "tone" ? 9000f : 8000f,
            ReverbRoom = change == "room" ? 0.7f : 0.6f,
        };
        var bell = new Bell(ratio: 2f, index: 1.2f, indexDecay: 0.2f, decay: change == "instrument" ? 0.6f : 0.5f);
        Track t = p.Track(bell, change == "gain" ? 0.8f : 0.7f);
        t.At(0, change == "note length" ? 1.5f : 1f, change == "pitch" ? "D4" : "C4", change == "velocity" ? 0.9f : 1f);
        // The echo is an added call and not a changed number, so the checksum has to cover whether
        // a track has one.
        if (change == "echo") t.EchoAt(1f);
        // The second track gives the piece a wave table to vary, Saw in place of Warm.
        p.Track(new Pad(change == "wave" ? Tables.Saw : Tables.Warm, attack: 0.1f, release: 0.2f, cutoff: 2000f)).At(0.5f, 1f, "C3");
        return p;
    }

    [Theory]
    [InlineData("name")]
    [InlineData("tempo")]
    [InlineData("tone")]
    [InlineData("room")]
    [InlineData("instrument")]
    [InlineData("gain")]
    [InlineData("note length")]
    [InlineData("pitch")]
    [InlineData("velocity")]
    [InlineData("echo")]
    [InlineData("wave")]
    public void Any_change_to_what_a_piece_is_written_as_moves_the_checksum(string change)
    {
        ulong same = LengthTable.ChecksumOf([Written("")]);
        // Two pieces built separately from the same values must agree. If the checksum depended on
        // object identity, the inequality below would hold for any change and prove nothing.
        Assert.Equal(same, LengthTable.ChecksumOf([Written("")]));
        Assert.NotEqual(same, LengthTable.ChecksumOf([Written(change)]));
    }
}
