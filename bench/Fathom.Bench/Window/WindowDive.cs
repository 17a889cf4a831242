using System.Runtime;
using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop;
using Fathom.Desktop.Window;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;
using static Raylib_cs.Raylib;

namespace Fathom.Bench.Window;

/// <summary>
/// `xvfb-run -a -s "-screen 0 1920x2000x24" ... -- window-dive [--full] [seconds]` (default 300): the bot plays the
/// real game in the window, held at 60 frames a second, as a player would see it. After the first second it prints
/// the frame pace (p99, max), the frames over 16.7 ms, the garbage collections and the frames that allocated on
/// the frame thread. With --full the window is the whole 1080 x 1920 logical screen.
/// With --own-pace the window holds no frame rate itself and the bench keeps the 60 Hz beat (sleep, then spin to
/// the deadline), so each frame's own work (update, drawing, the rasteriser, the copy to the screen) is timed
/// apart from the wait; --trace=FILE writes one line a frame (see <see cref="TraceHeader"/>); --jit-names names the
/// methods that still compiled on the frame thread, by frame, with the code's tier and whether the warming had
/// compiled that very method (the runtime's events, whose listener allocates: a run with it may collect once), and
/// every run says what the code warming did (--no-warm leaves it out, to compare; --wait-warm lets it end before the
/// measured frames; DOTNET_TieredCompilation=1 runs the tiers as the game ships).
/// </summary>
internal static class WindowDive
{
    /// <param name="where">Profiles the host's frame too and says where the allocating frames allocated: the host
    /// frame's stages and handlers (split by frame kind), and what the window's own step did around it; then each
    /// allocating frame: the host's stages and handlers, the drawing by its groups, the present and the sound. The
    /// profile's own tables grow the first time they meet a behaviour type, which shows as "outside the host's frame".</param>
    /// <param name="jitNames">Lists what compiled on the frame thread after the first second, by frame (from the runtime's events).</param>
    /// <param name="warm">False leaves the code to compile at its first call, to see the warming's worth side by side.</param>
    /// <param name="waitWarm">Waits for the warming to end after the first second, before the measured frames.</param>
    public static void Run(bool full, double seconds, bool where = false, bool ownPace = false, string? tracePath = null, bool jitNames = false, bool warm = true,
        bool waitWarm = false)
    {
        BotWindow.Run(full, ownPace ? 0 : WindowApp.TargetFps, window =>
        {
            using StreamWriter? trace = tracePath is null ? null : new StreamWriter(tracePath);
            trace?.WriteLine(TraceHeader);
            using FrameThreadJit? names = jitNames ? new FrameThreadJit() : null;
            for (int i = 0; i < 60; i++) window.Step(); // the first second: pictures uploaded, code compiled
            // Tells a method the warming had not reached yet from one that compiles again although prepared.
            if (waitWarm && !window.Warmer.Wait(TimeSpan.FromMinutes(2))) Console.WriteLine("window dive: the code warming did not end in 2 minutes");
            FrameProfile? profile = where ? new FrameProfile() : null;
            window.Host.Profile = profile;
            WindowAllocProbe? probe = where ? WindowAllocProbe.Attach(window) : null;
            var told = new List<string>();
            int windowOwnFrames = 0;
            long windowOwnBytes = 0, windowOwnMax = 0;
            // Five minutes of the clock on the wall: a machine that cannot hold 60 fps shows fewer frames, not a longer run.
            var pace = new List<double>((int)(seconds * 60));
            var work = new List<double>((int)(seconds * 60));
            var screenWork = new List<double>((int)(seconds * 60));
            int jitFrames = 0, jitMethods = 0;
            double jitMs = 0, jitWorst = 0;
            long deadline = Stopwatch.GetTimestamp();
            int allocating = 0, over = 0, loads = 0;
            long maxBytes = 0;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            long last = Stopwatch.GetTimestamp(), start = last;
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                int sceneLoads = window.Host.Scenes.LoadCount;
                long hostBytes = profile is null ? 0 : HostBytes(profile);
                long jitBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
                double jitMsBefore = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long began = Stopwatch.GetTimestamp();
                if (names is not null) names.Frame = work.Count + 1;
                int eventsBefore = profile?.Events.Length ?? 0;
                probe?.BeginFrame();
                window.Step();
                double ownMs = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                int compiled = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - jitBefore);
                double compiledMs = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - jitMsBefore;
                if (compiled > 0)
                {
                    jitFrames++;
                    jitMethods += compiled;
                    jitMs += compiledMs;
                    jitWorst = Math.Max(jitWorst, compiledMs);
                }
                work.Add(ownMs);
                bool screen = window.Renderer.Scene.LastUnderScreen;
                if (screen) screenWork.Add(ownMs);
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{work.Count} {ownMs:F2} {window.Renderer.LastSceneMs:F2} {window.Renderer.LastDrawMs:F2} {window.Renderer.LastPresentMs:F2} {compiled} {compiledMs:F1} {bytes} {window.Host.Render.MainCamera?.Transform.Position.Y ?? 0:F0} {(screen ? 1 : 0)}"));
                if (ownPace) KeepBeat(ref deadline);
                if (profile is not null)
                {
                    long own = bytes - (HostBytes(profile) - hostBytes);
                    if (bytes > 0 && probe is not null) told.Add(Told(work.Count, bytes, own, profile, eventsBefore, probe));
                    if (own > 0)
                    {
                        windowOwnFrames++;
                        windowOwnBytes += own;
                        windowOwnMax = Math.Max(windowOwnMax, own);
                    }
                }
                long now = Stopwatch.GetTimestamp();
                double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                pace.Add(ms);
                last = now;
                if (window.Host.Scenes.LoadCount != sceneLoads || window.Host.LoadedScene) { loads++; continue; }
                if (bytes > 0) allocating++;
                if (bytes > maxBytes) maxBytes = bytes;
                if (ms > 16.7 + 0.5) over++; // half a millisecond of the pacer's own jitter allowed
            }
            int frames = pace.Count;
            double[] sorted = pace.ToArray();
            Array.Sort(sorted);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window dive {GetRenderWidth()}x{GetRenderHeight()}, {seconds:F0} s at 60 fps after the first second: frame p50 {sorted[frames / 2]:F2} ms, " +
                $"p99 {sorted[(int)(frames * 0.99)]:F2} ms, max {sorted[^1]:F2} ms; {over} of {frames} frames over 16.7 ms (+0.5 ms pacer jitter); " +
                $"{1000.0 * frames / pace.Sum():F1} fps; GCs gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}; " +
                $"{allocating} frames allocated (max {maxBytes} B), {loads} scene loads apart; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            double[] ownSorted = work.ToArray();
            Array.Sort(ownSorted);
            int ownOver = ownSorted.Count(x => x > 16.7);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window dive, each frame's own work{(ownPace ? "" : " (with the window's wait for the next frame)")}: p50 {ownSorted[frames / 2]:F2} ms, p90 {ownSorted[(int)(frames * 0.9)]:F2} ms, " +
                $"p99 {ownSorted[(int)(frames * 0.99)]:F2} ms, max {ownSorted[^1]:F2} ms; {ownOver} of {frames} over 16.7 ms; " +
                $"{jitFrames} frames compiled code on the frame thread ({jitMethods} methods, {jitMs:F0} ms, worst frame {jitWorst:F1} ms)"));
            if (screenWork.Count > 0)
            {
                double[] sw = screenWork.ToArray();
                Array.Sort(sw);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"window dive, frames with a screen over the dive: {sw.Length}, own work p50 {sw[sw.Length / 2]:F2} ms, p90 {sw[(int)(sw.Length * 0.9)]:F2} ms, max {sw[^1]:F2} ms; {sw.Count(x => x > 16.7)} over 16.7 ms"));
            }
            // The bench compiles without the tiers; DOTNET_TieredCompilation=1 runs them as the game ships.
            string tiers = Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "1" ? " (tiers on, as shipped)" : "";
            Console.WriteLine($"window dive, code warming{tiers}: " + (window.Warmer.Summary ?? $"{window.Warmer.Prepared} methods prepared, not finished"));
            if (names is not null)
            {
                Thread.Sleep(500); // the runtime hands its events over a little later
                foreach ((int frame, string name) in names.Compiled)
                    if (frame > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  compiled on the frame thread in frame {frame}: {name}"));
            }
            if (profile is not null)
            {
                window.Host.Profile = null;
                Console.WriteLine($"window dive, outside the host's frame (the window's step: input, drawing, the replay recorder): {windowOwnFrames} frames allocated {windowOwnBytes} B (max {windowOwnMax} B)");
                Console.WriteLine("window dive, inside the host's frame: " + Fathom.Bench.Run.FrameBreakdown.WhereAllocated(profile));
                foreach (string line in told) Console.WriteLine(line);
                foreach (string name in window.Renderer.Scene.MissingPictures) Console.WriteLine($"window dive: no picture for sprite '{name}'");
            }
        }, warm);
    }

    /// <summary>The columns of --trace: the present holds the rasteriser's finishing of the frame under software GL.</summary>
    public const string TraceHeader = "# frame own_ms scene_ms draw_ms present_ms jit_methods jit_ms bytes camera_y screen";

    /// <summary>Sleeps to a millisecond before the next 60 Hz deadline, then spins to it; a late frame moves the beat.</summary>
    internal static void KeepBeat(ref long deadline)
    {
        deadline += Stopwatch.Frequency / WindowApp.TargetFps;
        long now = Stopwatch.GetTimestamp();
        if (now >= deadline)
        {
            deadline = now;
            return;
        }
        double left = (deadline - now) * 1000.0 / Stopwatch.Frequency;
        if (left > 1.5) Thread.Sleep((int)(left - 1.0));
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(20);
    }

    /// <summary>One allocating frame: the host's stages and handlers that allocated, then the window's own parts.</summary>
    private static string Told(int frame, long bytes, long outside, FrameProfile profile, int eventsBefore, WindowAllocProbe probe)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"  frame {frame}: {bytes} B; outside the host's frame {outside} B; ");
        ReadOnlySpan<AllocationEvent> events = profile.Events;
        for (int i = eventsBefore; i < events.Length; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{events[i].Stage} {events[i].Type?.Name}.{events[i].Handler} {events[i].Bytes} B, ");
        sb.Append(probe.Describe());
        return sb.ToString();
    }

    /// <summary>All the bytes the profile counted in the host's frames so far, whatever their kind.</summary>
    private static long HostBytes(FrameProfile profile)
    {
        long sum = 0;
        foreach (FrameKind k in Enum.GetValues<FrameKind>()) sum += profile.FrameBytes(k);
        return sum;
    }
}

