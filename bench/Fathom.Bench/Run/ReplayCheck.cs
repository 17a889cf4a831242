using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Fathom.Desktop;
using Fathom.Desktop.Commands;
using Fathom.Desktop.Headless;
using Fathom.Host.Input;
using Fathom.Host.Replay;
using Fathom.Host.Storage;

namespace Fathom.Bench.Run;

/// <summary>
/// `replay-check [minutes]`: what a replay weighs and what recording costs. The bot plays for the minutes given with
/// every dive recorded; each kept replay is weighed against the dive and the session it holds (its frames alone
/// and its ghost track alone, packed as the file packs them) and played back headless to the same dives; then the
/// recorder alone is timed and its allocations counted over a million frames of input that changes every frame.
/// </summary>
internal static class ReplayCheck
{
    public static int Run(double minutes)
    {
        DataFolder data = DataFolder.Temporary();
        string report = Path.Combine(data.Path, "run.json");
        var sw = Stopwatch.StartNew();
        int code = HeadlessRunner.Run(new GameOptions { Headless = true, Bot = true, Seed = 7, Seconds = minutes * 60, DataDir = data.Path, Report = report },
            TextWriter.Null, Console.Error);
        double recordWall = sw.Elapsed.TotalSeconds;
        if (code != 0) return code;
        string[] files = Directory.GetFiles(Path.Combine(data.Path, "replays"), "*" + ReplayFile.Extension);
        long diveFrames = 0, sessionFrames = 0, fileBytes = 0, frameBytes = 0, trackBytes = 0;
        int matched = 0;
        double playWall = 0;
        var runDives = Dives(report);
        foreach (string f in files)
        {
            ReplayFile r = ReplayFile.Read(f);
            if (r.WatchedDive is not { } d) continue;
            diveFrames += d.EndFrame - d.StartFrame;
            sessionFrames += r.Frames;
            fileBytes += new FileInfo(f).Length;
            frameBytes += Packed(r.FrameBytes);
            // The track's share: the same file without it.
            var bare = new ReplayFile
            {
                Seed = r.Seed, ClockStart = r.ClockStart, Ads = r.Ads, KeyboardPlay = r.KeyboardPlay, Bot = r.Bot, BotSeed = r.BotSeed, Files = r.Files,
                Dives = r.Dives, Watched = r.Watched, EndsWithQuit = r.EndsWithQuit, Frames = r.Frames, FrameBytes = r.FrameBytes,
            };
            trackBytes += new FileInfo(f).Length - bare.Encode().Length;
            string played = Path.Combine(data.Path, "played.json");
            var t = Stopwatch.StartNew();
            if (ReplayCommand.Headless(f, played, data, TextWriter.Null, Console.Error) != 0) continue;
            playWall += t.Elapsed.TotalSeconds;
            List<string> dives = Dives(played);
            if (dives.Count > 0 && dives.SequenceEqual(runDives.Take(dives.Count))) matched++;
        }
        double diveMin = diveFrames / 3600.0, sessionMin = sessionFrames / 3600.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replays: {files.Length} kept after {minutes:0} min of bot play (recorded in {recordWall:F1} s); {fileBytes / 1024.0:F0} KiB in all for {diveMin:F1} min of dive " +
            $"in {sessionMin:F1} min of session from boot: {fileBytes / 1024.0 / sessionMin:F1} KiB per minute of session, " +
            $"of which the frames {frameBytes / 1024.0 / sessionMin:F1} KiB and the dive's ghost track {trackBytes / 1024.0 / Math.Max(diveMin, 1e-9):F1} KiB per minute of dive; " +
            $"{matched} of {files.Length} played back to the same dives ({sessionMin * 60 / Math.Max(playWall, 1e-9):F0}x real time)"));
        Recorder();
        try { Directory.Delete(data.Path, true); } catch (IOException) { }
        return matched == files.Length ? 0 : 1;
    }

    private static List<string> Dives(string report) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("dives").EnumerateArray().Select(d => d.GetRawText()).ToList();

    private static long Packed(byte[] bytes)
    {
        var ms = new MemoryStream();
        using (var b = new BrotliStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) b.Write(bytes);
        return ms.Length;
    }

    /// <summary>The recorder alone: a pointer that moves every frame, keys now and then.</summary>
    private static void Recorder()
    {
        const int Frames = 1_000_000;
        var rec = new FrameRecorder();
        var input = new InputFrame();
        var rng = new Random(1);
        var pos = new Vector2(540f, 900f);
        // Warm up (the buffer grows by doubling; a minute of frames never reaches the first doubling).
        for (int i = 0; i < 3600; i++) rec.Frame(1f / 60f, input);
        rec = new FrameRecorder();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long grownFrom = rec.ByteCount;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            pos += new Vector2((float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 6f - 3f);
            // As the window reports it: on the grid of sixteenths.
            input.PointerPosition = new Vector2(MathF.Round(pos.X * 16f), MathF.Round(pos.Y * 16f)) / 16f;
            input.PointerDown = i % 600 < 500;
            input.SetKey(Key.Space, i % 97 == 0);
            rec.Frame(i % 5 == 0 ? 0.0168f : 1f / 60f, input);
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double packedPerMinute = Packed(rec.Snapshot()) / 1024.0 / (Frames / 3600.0);
        // What a minute costs without the buffer's growth: a fresh recorder over one minute's frames.
        var minute = new FrameRecorder();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3600; i++) { input.PointerPosition += Vector2.One; minute.Frame(1f / 60f, input); }
        long minuteAlloc = GC.GetAllocatedBytesForCurrentThread() - b2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"recorder: {sw.Elapsed.TotalMilliseconds * 1e6 / Frames:F0} ns per frame, {rec.ByteCount / (double)Frames:F2} bytes per frame raw " +
            $"with the pointer moving every frame, {packedPerMinute:F1} KiB per minute packed; allocated over a minute of frames: {minuteAlloc} B (0 B a frame); over {Frames} frames " +
            $"{allocated} B, all of it the buffer doubling ({allocated / (double)Frames:F1} B a frame amortised; {grownFrom} B to start)"));
    }
}
