using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Headless;
using Fathom.Host.Audio;

namespace Fathom.Bench.Audio;

/// <summary>
/// `audio-check [MINUTES]`: the bot dives for that long (10 by default) with --audio-out, and the recording of the
/// game's own mix is measured whole: integrated loudness, true peak, clipped samples, and the largest sample step
/// in the 30 ms after each transition the recording noted (a theme starting, stopping or giving way, a gain moving),
/// beside the mix's own 99.9th percentile step. A cue often starts at the very moment the music changes (the hit
/// with the game-over theme, a sting with a band's intro), and its attack is its own, so the same dive is played
/// again with the effects switched off, and the transitions are measured there too: the music's steps alone.
/// ffmpeg's reading of the first file follows when ffmpeg is there.
/// </summary>
public static class AudioCheck
{
    public static int Run(double minutes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "fathom-audio-check-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            foreach (bool effects in new[] { true, false })
            {
                string wav = Path.Combine(dir, effects ? "dive.wav" : "music.wav");
                string data = Path.Combine(dir, effects ? "data" : "data-music");
                Directory.CreateDirectory(data);
                if (!effects) File.WriteAllText(Path.Combine(data, "settings.json"), "{\"soundEffects\": false}");
                RecordingAudio? rec = null;
                var sw = Stopwatch.StartNew();
                int code = HeadlessRunner.Run(new GameOptions
                {
                    Headless = true, Bot = true, Seconds = minutes * 60, Seed = 11, Ads = AdsMode.Finish,
                    DataDir = data, AudioOut = wav,
                }, TextWriter.Null, Console.Error, r => rec = r);
                if (code != 0 || rec is null) return code == 0 ? 1 : code;
                Measure(wav, rec.Marks, minutes, sw.Elapsed.TotalSeconds, effects ? "audio" : "music alone (effects off)");
                if (effects) Ffmpeg(wav);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(string wav, IReadOnlyList<long> marks, double minutes, double took, string what)
    {
        byte[] b = File.ReadAllBytes(wav);
        int frames = (b.Length - 44) / 4;
        var left = new short[frames];
        var right = new short[frames];
        var meter = new LoudnessMeter(SoftwareMixer.OutputRate);
        long clipped = 0;
        var steps = new int[65536 * 2];
        for (int i = 0; i < frames; i++)
        {
            short l = BitConverter.ToInt16(b, 44 + 4 * i), r = BitConverter.ToInt16(b, 46 + 4 * i);
            left[i] = l;
            right[i] = r;
            meter.Add(l / 32768f, r / 32768f);
            if (l is >= short.MaxValue or <= short.MinValue) clipped++;
            if (r is >= short.MaxValue or <= short.MinValue) clipped++;
            if (i > 0)
            {
                steps[Math.Abs(l - left[i - 1])]++;
                steps[Math.Abs(r - right[i - 1])]++;
            }
        }
        LoudnessReading reading = meter.Read();
        long total = 2L * (frames - 1), seen = 0;
        int p999 = 0;
        for (int s = 0; s < steps.Length; s++)
        {
            seen += steps[s];
            if (seen >= total * 0.999) { p999 = s; break; }
        }
        int window = SoftwareMixer.OutputRate * 30 / 1000, largest = 0;
        long worstAt = 0;
        foreach (long m in marks)
            for (long i = Math.Max(1, m); i < Math.Min(frames, m + window); i++)
            {
                int step = Math.Max(Math.Abs(left[i] - left[i - 1]), Math.Abs(right[i] - right[i - 1]));
                if (step > largest) { largest = step; worstAt = i; }
            }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{what}: {minutes:F0} min bot dive recorded in {took:F1} s: integrated {reading.Integrated:F1} LUFS, true peak {reading.TruePeakDb:F2} dBTP, " +
            $"momentary max {reading.MomentaryMax:F1} LUFS, clipped samples {clipped}"));
        Console.WriteLine(string.Create(inv,
            $"{what}: transitions {marks.Count}, largest step in the 30 ms after one {largest} LSB (at {worstAt / (double)SoftwareMixer.OutputRate:F1} s); the mix's own 99.9th percentile step {p999} LSB"));
    }

    private static void Ffmpeg(string wav)
    {
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-hide_banner", "-nostats", "-i", wav, "-af", "ebur128=peak=true", "-f", "null", "-" }) psi.ArgumentList.Add(a);
            using Process? p = Process.Start(psi);
            if (p is null) return;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            string[] lines = err.Split('\n');
            int summary = Array.FindLastIndex(lines, l => l.Contains("Summary:", StringComparison.Ordinal));
            var pick = new List<string>();
            for (int i = Math.Max(0, summary); i < lines.Length; i++)
            {
                string t = lines[i].Trim();
                if (t.StartsWith("I:", StringComparison.Ordinal) || t.StartsWith("Peak:", StringComparison.Ordinal) || t.StartsWith("LRA:", StringComparison.Ordinal))
                    pick.Add(string.Join(' ', t.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
            }
            if (pick.Count > 0) Console.WriteLine("ffmpeg ebur128: " + string.Join(", ", pick));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("ffmpeg ebur128: (ffmpeg not installed)");
        }
    }
}
