/*
 * Runs the two sound commands in-process against a temporary folder and inspects the files, the
 * messages and the exit codes. The lengths test compares a freshly written table with the one in
 * the source tree, and the export test reads each WAV back and compares it with the clip in the
 * sound library. Both commands are also given a path they cannot write, which must return 1 and
 * name that path.
 */
using Fathom.Desktop.Commands;
using Fathom.Game.Content.Sounds;
using Fathom.Host.Audio;

namespace Fathom.Desktop.Tests;

public sealed class SoundsExportTests : IDisposable
{
    /// <summary>
    /// Not created up front: tests that need the folder make it, and the export test relies on the
    /// command creating both missing levels.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Clips listed here must last at least 4 seconds, those in Effects more than 0.2 and at most
    /// 4. The two lists, 12 and 22 names, make up the 34 clips the lengths command reports.
    /// </summary>
    private static readonly string[] Music =
        ["IntroS", "Level1Intro", "MainS1", "Level2Intro", "MainS2", "Level3Intro", "MainS3", "Level4Intro", "MainS4", "GameOver", "MapReveal", "Ambient"];

    private static readonly string[] Effects =
        ["DiveSplash", "Shark", "Coin0", "Coin1", "Coin2", "Coin3", "Coin4", "Coin5", "Coin6", "RecordDistance", "Revelation", "Treasure",
         "Hit", "Click", "Sting0", "Sting1", "Sting2", "Sting3", "Sting4", "Sting5", "GoalMet", "BestLine"];

    [Fact]
    public void The_lengths_command_writes_the_shipped_table_exactly_as_it_stands_in_the_source()
    {
        Directory.CreateDirectory(_dir);
        string written = Path.Combine(_dir, "ShippedLengths.cs");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SoundsCommand.WriteLengths(written, output, error));
        Assert.Equal("", error.ToString());
        Assert.Contains("34 clip lengths", output.ToString());
        // Climbs from the test binaries to the folder holding the solution, so the test needs a
        // source checkout; without one the climb ends in a null path and throws.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Fathom.sln"))) root = Path.GetDirectoryName(root)!;
        string shipped = File.ReadAllText(Path.Combine(root, "src", "Fathom.Game", "Content", "Sounds", "ShippedLengths.cs"));
        Assert.True(shipped == File.ReadAllText(written),
            "ShippedLengths.cs is not what `sounds lengths` writes now: remake it with the command its first line gives");
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // The error writer was empty above, so any text in it now comes from this call.
        string nowhere = Path.Combine(_dir, "no such folder", "ShippedLengths.cs");
        Assert.Equal(1, SoundsCommand.WriteLengths(nowhere, TextWriter.Null, error));
        Assert.Contains(nowhere, error.ToString());
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wav_named_after_its_field_with_sound_length_and_no_clipping()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, SoundsCommand.Export(Path.Combine(_dir, "new", "folder"), output, error));
        Assert.Equal("", error.ToString());

        string folder = Path.Combine(_dir, "new", "folder");
        // Both sides are sorted and compared whole, so a missing, extra or renamed file fails, and
        // a new clip has to be added to one of the lists.
        Assert.Equal(Music.Concat(Effects).Order(), Directory.GetFiles(folder).Select(Path.GetFileNameWithoutExtension).Order());
        foreach (string name in Music.Concat(Effects))
        {
            AudioClip clip = WavFile.Read(Path.Combine(folder, name + ".wav"));
            ClipStats s = ClipStats.Of(clip);
            bool music = Music.Contains(name);
            Assert.True(music ? clip.Length >= 4f : clip.Length is > 0.2f and <= 4f, $"{name}: {clip.Length:F2} s");
            // Ambient is allowed to be 10 dB quieter than the other clips.
            Assert.True(s.RmsDb > (name == "Ambient" ? -42f : -32f), $"{name}: {s.RmsDb:F1} dB RMS");
            Assert.True(s.PeakDb < -0.5f && s.ClippedSamples == 0, $"{name}: peak {s.PeakDb:F1} dBFS");
            Assert.Contains(name, output.ToString());
            // A loop keeps its loop points in the file, as the game loops it.
            AudioClip original = SoundLibrary.Shared.All().Single(c => c.Name == name).Clip;
            // Samples must survive the trip through the file exactly, without any tolerance.
            Assert.Equal(original.LoopStart, clip.LoopStart);
            Assert.Equal(original.Samples, clip.Samples);
        }
    }

    [Fact]
    public void Export_into_a_path_that_is_a_file_fails_naming_it()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "x");
        var error = new StringWriter();
        Assert.Equal(1, SoundsCommand.Export(file, TextWriter.Null, error));
        Assert.Contains(file, error.ToString());
    }
}
