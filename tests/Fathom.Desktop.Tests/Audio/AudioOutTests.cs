/*
 * Runs the headless game with a bot and inspects what it leaves on disk: the WAV file when a
 * recording is asked for, and the log and missing sound cache when it is not. Run holds the
 * options the recording tests share, and the refusal tests read its error text. Recordings, logs
 * and game data live under one temporary folder per test.
 */
using Fathom.Desktop.Headless;
using Fathom.Host.Audio;

namespace Fathom.Desktop.Tests.Audio;

/// <summary>--audio-out: the game's own mix, written as it plays, sample for sample with the game's time.</summary>
public sealed class AudioOutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no cache or log
    /// carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fathom-audio-out-" + Guid.NewGuid().ToString("N")[..10]);

    public AudioOutTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not fail a test that passed, so an IOException only leaves
        // the folder behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Seed and bot are fixed so that runs are comparable; a relative audioOut is not placed under
    /// the test folder.
    /// </summary>
    private int Run(string audioOut, double seconds, TextWriter err) => HeadlessRunner.Run(new GameOptions
    {
        Headless = true, Bot = true, Seconds = seconds, Seed = 3, DataDir = Path.Combine(_dir, "data"), AudioOut = audioOut,
    }, TextWriter.Null, err);

    [Fact]
    public void A_bot_dive_is_recorded_whole_in_stereo_under_the_ceiling()
    {
        string wav = Path.Combine(_dir, "dive.wav");
        Assert.Equal(0, Run(wav, 30, TextWriter.Null));
        byte[] b = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // These offsets belong to the plain 44-byte WAV header: channels at 22, rate at 24, data
        // size at 40. An extra chunk before the data would shift them.
        Assert.Equal(2, BitConverter.ToInt16(b, 22));
        Assert.Equal(44100, BitConverter.ToInt32(b, 24));
        int dataBytes = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, dataBytes);
        // 1800 frames of 1/60 s: exactly 30 s of sound.
        Assert.Equal(30 * 44100, dataBytes / 4);
        // Two bytes a sample, left and right interleaved, so this holds twice as many values as
        // there are frames.
        var f = new float[dataBytes / 2];
        for (int i = 0; i < f.Length; i++) f[i] = BitConverter.ToInt16(b, 44 + 2 * i) / 32768f;
        var meter = new LoudnessMeter(44100);
        meter.AddStereo(f);
        LoudnessReading r = meter.Read();
        Assert.True(r.TruePeakDb <= -1f, $"{r.TruePeakDb:F2} dBTP");
        Assert.InRange(r.Integrated, -24, -14);
        // Centred on zero: the bus's blocker leaves no offset worth the name.
        for (int side = 0; side < 2; side++)
        {
            double mean = 0;
            for (int i = side; i < f.Length; i += 2) mean += f[i];
            mean /= f.Length / 2;
            // -70 dB is about 0.0003 of full scale, some 10 steps of a 16-bit sample. The 1e-12
            // keeps the logarithm finite when the mean is exactly zero.
            Assert.True(20 * Math.Log10(Math.Abs(mean) + 1e-12) < -70, $"DC {20 * Math.Log10(Math.Abs(mean)):F1} dBFS");
        }
        // No temporary file may remain beside the finished recording.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp*"));
    }

    /// <summary>
    /// The folder starts empty, so a cache file found here could only come from this run.
    /// </summary>
    [Fact]
    public void Without_a_recording_nothing_is_synthesised_or_cached_the_clips_are_their_lengths_only()
    {
        Assert.Equal(0, HeadlessRunner.Run(new GameOptions
        {
            Headless = true, Bot = true, Seconds = 5, Seed = 3, DataDir = Path.Combine(_dir, "data"),
        }, TextWriter.Null, TextWriter.Null));
        string log = string.Concat(Directory.GetFiles(Path.Combine(_dir, "data", "logs")).Select(File.ReadAllText));
        Assert.Contains("Sounds: lengths only, from the shipped table", log);
        Assert.DoesNotContain("Sounds synthesised", log);
        Assert.False(File.Exists(Path.Combine(_dir, "data", Game.Content.Sounds.SoundCache.FileName)));
    }

    /// <summary>
    /// The name is judged by its ending, and the reason must reach the error writer along with a
    /// nonzero exit code.
    /// </summary>
    [Theory]
    [InlineData("dive.mp3", "ending in .wav")]
    [InlineData("", "ending in .wav")]
    public void A_recording_that_cannot_be_made_is_refused_with_its_reason(string name, string message)
    {
        var err = new StringWriter();
        Assert.NotEqual(0, Run(name, 1, err));
        Assert.Contains(message, err.ToString());
    }

    /// <summary>
    /// The folder's name ends in .wav, so it passes the check on the ending and the run fails on
    /// the path itself.
    /// </summary>
    [Fact]
    public void A_folder_in_the_way_is_named()
    {
        string folder = Path.Combine(_dir, "taken.wav");
        Directory.CreateDirectory(folder);
        var err = new StringWriter();
        Assert.Equal(1, Run(folder, 1, err));
        Assert.Contains(folder, err.ToString());
    }
}
