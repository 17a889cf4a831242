using System.Diagnostics;
using Fathom.Game;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Bench.Run;

/// <summary>
/// `-- frame-breakdown [minutes]` (default 10): the bot plays the real game headless (ads finish, seed 11) with the
/// host's frame profile on, and prints where a frame's time goes: physics, spawner, creatures, bot, interface,
/// audio model, analytics, saves and the rest, in microseconds per frame and as shares. The profile's own
/// timestamps cost a little: the speed is printed with it on and, from a second run, off.
/// </summary>
internal static class FrameBreakdown
{
    public static void Run(double minutes = 10)
    {
        long frames = (long)(minutes * 3600);
        var profile = new FrameProfile();
        // Plain first: the code is compiled to its final tier before the profiled run.
        double plain = Play(frames, null);
        double profiled = Play(frames, profile);

        double tick = 1e6 / Stopwatch.Frequency / profile.Frames; // microseconds per frame per tick
        var parts = new SortedDictionary<string, long>(StringComparer.Ordinal);
        void Add(string part, long ticks) => parts[part] = parts.GetValueOrDefault(part) + ticks;
        Add("physics", profile.Ticks(FrameStage.PhysicsWorld));
        Add("bot", profile.Ticks(FrameStage.AfterInput));
        Add("ui", profile.Ticks(FrameStage.Ui));
        Add("audio model", profile.Ticks(FrameStage.DrawAndSound));
        foreach (FrameStage s in new[] { FrameStage.Input, FrameStage.Starts, FrameStage.Scheduler, FrameStage.Removals, FrameStage.AfterFrame })
            Add("rest", profile.Ticks(s));
        // The behaviours' own handlers, by the part of the game their type belongs to; what the types leave of the
        // two behaviour stages is the loops themselves.
        long behaviours = 0;
        foreach ((Type type, long ticks) in profile.ByType)
        {
            behaviours += ticks;
            Add(PartOf(type), ticks);
        }
        Add("rest", profile.Ticks(FrameStage.PhysicsBehaviours) + profile.Ticks(FrameStage.Updates) - behaviours);
        long total = 0;
        foreach (long v in parts.Values) total += v;

        var line = new System.Text.StringBuilder();
        line.Append($"frame breakdown over {minutes:F0} min of bot play ({profile.Frames} frames, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}): ");
        line.Append($"{total * tick:F1} us per frame; ");
        foreach ((string part, long ticks) in parts.OrderByDescending(p => p.Value))
            line.Append($"{part} {ticks * tick:F1} us ({100.0 * ticks / total:F0}%), ");
        line.Append($"saves (inside the behaviours that save) {profile.SaveTicks * tick:F2} us; ");
        line.Append($"speed {frames / 60.0 / profiled:F0}x profiled, {frames / 60.0 / plain:F0}x without the profile");
        Console.WriteLine(line.ToString());
        var top = profile.ByType.OrderByDescending(p => p.Value).Take(8).Select(p => $"{p.Key.Name} {p.Value * tick:F1} us");
        Console.WriteLine("frame breakdown, costliest behaviour types: " + string.Join(", ", top));
        var rest = new[] { FrameStage.Input, FrameStage.Starts, FrameStage.Scheduler, FrameStage.Removals, FrameStage.AfterFrame }
            .Select(st => $"{st} {profile.Ticks(st) * tick:F1} us");
        Console.WriteLine("frame breakdown, the rest's stages: " + string.Join(", ", rest));
        // Where the frame thread still allocates: per stage and per behaviour type, bytes per frame over the run.
        double perFrame = 1.0 / profile.Frames;
        var stages = Enum.GetValues<FrameStage>().Where(st => profile.Bytes(st) > 0)
            .OrderByDescending(st => profile.Bytes(st)).Select(st => $"{st} {profile.Bytes(st) * perFrame:F0} B ({profile.AllocatingTimes(st)} times)");
        var types = profile.BytesByType.OrderByDescending(p => p.Value).Take(10)
            .Select(p => $"{p.Key.Name} {p.Value * perFrame:F0} B ({profile.AllocatingTimesByType[p.Key]} times)");
        Console.WriteLine("frame allocations, mean bytes per frame by stage: " + string.Join(", ", stages) + "; by behaviour type: " + string.Join(", ", types));
        Console.WriteLine(WhereAllocated(profile));
        if (Environment.GetEnvironmentVariable("FATHOM_ALLOC_LOG") is { Length: > 0 } log)
        {
            var all = new System.Text.StringBuilder();
            foreach (AllocationEvent e in profile.Events)
                all.Append($"{e.Frame}\t{e.Kind}\t{e.Stage}\t{e.Type?.Name ?? "-"}\t{e.Handler ?? "-"}\t{e.Bytes}\n");
            File.WriteAllText(log, all.ToString());
        }
    }

    /// <summary>
    /// The frames that allocated, split by what they did (plain play, a spawn, a scene load), and for each kind where
    /// the bytes went: the handler (behaviour type and handler) when one allocated, else the stage.
    /// </summary>
    internal static string WhereAllocated(FrameProfile profile)
    {
        var text = new System.Text.StringBuilder("frame allocations by frame kind: ");
        foreach (FrameKind kind in Enum.GetValues<FrameKind>())
        {
            text.Append($"{KindName(kind)} {profile.AllocatingFrames(kind)} frames allocated {profile.FrameBytes(kind)} B (max {profile.MaxFrameBytes(kind)} B in a frame)");
            var events = profile.Events.ToArray().Where(e => e.Kind == kind).ToArray();
            if (events.Length > 0)
            {
                // A stage's bytes less what its handlers account for are the stage's own (the loops, the host).
                var where = new Dictionary<string, (long Bytes, int Times)>();
                void Add(string key, long bytes, int times)
                {
                    (long b, int t) = where.GetValueOrDefault(key);
                    where[key] = (b + bytes, t + times);
                }
                foreach (var stage in events.GroupBy(e => e.Stage))
                {
                    long stageBytes = stage.Where(e => e.Type is null).Sum(e => e.Bytes);
                    long handlers = 0;
                    foreach (var h in stage.Where(e => e.Type is not null).GroupBy(e => $"{e.Type!.Name}.{e.Handler}"))
                    {
                        long b = h.Sum(e => e.Bytes);
                        handlers += b;
                        Add($"{stage.Key} {h.Key}", b, h.Count());
                    }
                    if (stageBytes > handlers)
                        Add($"{stage.Key} (the stage itself)", stageBytes - handlers, stage.Count(e => e.Type is null));
                }
                text.Append(": ");
                text.AppendJoin(", ", where.OrderByDescending(w => w.Value.Bytes).Take(12).Select(w => $"{w.Key} {w.Value.Bytes} B x{w.Value.Times}"));
            }
            text.Append("; ");
        }
        if (profile.EventsDropped > 0) text.Append($"({profile.EventsDropped} allocations past the log's {FrameProfile.EventCapacity} counted only)");
        return text.ToString().TrimEnd(' ', ';');
    }

    private static string KindName(FrameKind kind) => kind switch
    {
        FrameKind.Plain => "plain play",
        FrameKind.Spawn => "spawning",
        _ => "scene loads",
    };

    private static string PartOf(Type type)
    {
        string ns = type.Namespace ?? "";
        if (ns.StartsWith("Fathom.Game.World", StringComparison.Ordinal)) return "spawner";
        if (ns.StartsWith("Fathom.Game.Enemies", StringComparison.Ordinal)) return "creatures";
        if (ns.StartsWith("Fathom.Game.Hud", StringComparison.Ordinal) || ns.StartsWith("Fathom.Game.Menus", StringComparison.Ordinal)
            || ns.StartsWith("Fathom.Host.UI", StringComparison.Ordinal)) return "ui";
        if (ns.StartsWith("Fathom.Game.Audio", StringComparison.Ordinal)) return "audio model";
        if (ns.StartsWith("Fathom.Game.Services", StringComparison.Ordinal)) return "analytics";
        return "rest";
    }

    /// <summary>Plays the frames; the wall seconds they took.</summary>
    private static double Play(long frames, FrameProfile? profile)
    {
        DataFolder data = DataFolder.Temporary();
        try
        {
            var headless = new HeadlessHost(new PlatformServices { Data = data, Ads = new ScriptedAds(ShowResult.Finished), Analytics = new Fathom.Desktop.Headless.CountingAnalytics() }, seed: 11);
            GameHost host = headless.Host;
            // Recorded as the game's own headless run is: the replays are kept between frames, as there.
            var recorder = Fathom.Game.Replays.DiveRecorder.Attach(host,
                new Fathom.Game.Replays.SessionStart("finished", false, true, 11, host.Services.Clock.LocalNow));
            // Loaded for play, as the game's own runs are (template copies prepared at the load).
            host.Scenes.ForPlay = true;
            FathomGame.Install(host, new GameBootOptions { Bot = true, BotSeed = 11 });
            FathomGame.Start(host);
            for (int i = 0; i < 600; i++) // the code paths once, unprofiled
            {
                host.Frame(1f / 60f);
                recorder.AfterFrame();
            }
            host.Profile = profile;
            var sw = Stopwatch.StartNew();
            for (long f = 0; f < frames; f++)
            {
                host.Frame(1f / 60f);
                recorder.AfterFrame();
            }
            sw.Stop();
            host.Profile = null;
            FathomGame.Quit(host);
            return sw.Elapsed.TotalSeconds;
        }
        finally
        {
            try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { }
        }
    }
}
