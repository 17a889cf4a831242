using Fathom.Desktop.Headless;
using Fathom.Desktop.Input;
using Fathom.Game;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Replays;
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Replay;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Replays;

/// <summary>
/// Plays a replay back: a fresh game booted in a scratch folder holding the recorded data files, with the recorded
/// seed, clock and ads, then fed the recorded frames one by one. The player's own saves are never touched. Seeking
/// is playing on without drawing; going back means booting again, which is as fast as a headless run.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly FrameReader _reader;
    private readonly DataFolder _scratch;
    private readonly KeyboardPlay? _keys;

    /// <param name="soundCache">The player's sound cache, copied so the boot need not synthesise the sounds again.</param>
    /// <param name="silent">
    /// Nothing of it will be heard (a headless check, a probe): the clips carry only their lengths, which is all the
    /// game's timing reads, and nothing is synthesised or copied.
    /// </param>
    public ReplayPlayer(ReplayFile replay, ILog? log = null, string? soundCache = null, bool silent = false)
    {
        Replay = replay;
        _scratch = DataFolder.Temporary();
        foreach (var (name, bytes) in replay.Files)
            if (ReplayFile.SafeName(name)) File.WriteAllBytes(_scratch.File(name), bytes);
        string scratchCache = _scratch.File(SoundCache.FileName);
        void CopyCache()
        {
            if (soundCache is null || !File.Exists(soundCache)) return;
            try { File.Copy(soundCache, scratchCache); }
            catch (IOException) { }
        }
        if (!silent) CopyCache();
        Log = log ?? new MemoryLog();
        GameHost? host = null;
        IAdService ads = replay.Ads switch
        {
            "sponsor" => new SponsorCardAds(),
            "finish" => new ScriptedAds(ShowResult.Finished, 1f),
            "skip" => new ScriptedAds(ShowResult.Skipped, 1f),
            "fail" => new ScriptedAds(ShowResult.Failed, 1f),
            _ => new ScriptedAds(null),
        };
        Ads = ads;
        var clock = new StartedClock(replay.ClockStart, () => TimeSpan.FromSeconds(host?.RealSeconds ?? 0));
        var services = new PlatformServices
        {
            Data = _scratch,
            Log = Log,
            Ads = ads,
            Analytics = Analytics,
            Clock = clock,
            Settings = GameSettings.Load(_scratch, Log),
            Urls = new RecordingUrlOpener(),
            // Reminders fall due as they did, but nothing reaches the desktop.
            Notifications = new StoredReminders(_scratch, Log, static _ => { }, () => clock.LocalNow.ToUniversalTime()),
        };
        _reader = new FrameReader(replay.FrameBytes, replay.Frames);
        host = new GameHost(services, replay.Seed) { InputSource = new ReplayInput(_reader) };
        host.Scenes.ForPlay = true;
        Host = host;
        if (replay.KeyboardPlay)
        {
            _keys = new KeyboardPlay();
            host.AfterInput = _keys.Apply;
        }
        // The same watch on the dives as the recording had (its files stay in the scratch folder).
        Recorder = DiveRecorder.Attach(host, new SessionStart(replay.Ads, replay.KeyboardPlay, replay.Bot, replay.BotSeed, replay.ClockStart), keepFiles: false);
        FathomGame.Install(host, new GameBootOptions { Windowed = replay.Ads == "sponsor", Bot = replay.Bot, BotSeed = replay.BotSeed });
        if (silent)
        {
            ILog soundLog = Log;
            host.SetService(SoundLibrary.ForSilentRun(ShippedLengths.Table, soundLog, () =>
            {
                CopyCache();
                return SoundLibrary.Load(scratchCache, soundLog);
            }));
        }
        FathomGame.Start(host);
    }

    public ReplayFile Replay { get; }

    public GameHost Host { get; }

    public ILog Log { get; }

    public IAdService Ads { get; }

    public CountingAnalytics Analytics { get; } = new();

    public DiveRecorder Recorder { get; }

    /// <summary>Frames played so far.</summary>
    public long Frame => _reader.Read;

    public bool AtEnd => _reader.AtEnd;

    /// <summary>The frame the watched dive starts at (where the window begins showing), and the one it ends at.</summary>
    public long DiveStart => Replay.WatchedDive?.StartFrame ?? 0;

    public long DiveEnd => Replay.WatchedDive?.EndFrame ?? Replay.Frames;

    public bool Quit { get; private set; }

    /// <summary>Plays the next recorded frame; false at the end (then the recorded quit, if there was one).</summary>
    public bool Step()
    {
        if (!_reader.Next())
        {
            if (Replay.EndsWithQuit && !Quit)
            {
                Quit = true;
                FathomGame.Quit(Host);
                Recorder.Quitting();
            }
            return false;
        }
        for (int i = 0; i < _reader.PauseCount; i++) Host.AppPause(_reader.Pause(i));
        for (int i = 0; i < _reader.Commands.Count; i++)
        {
            Host.MakeCurrent();
            HeadlessRunner.Execute(Host, _reader.Commands[i]);
        }
        Host.Frame(_reader.RealDelta);
        Recorder.AfterFrame();
        return true;
    }

    /// <summary>Plays without stopping up to (not including) frame <paramref name="frame"/>.</summary>
    public void RunTo(long frame)
    {
        while (_reader.Read < frame && Step()) { }
    }

    public void Dispose()
    {
        (Host.Services.Notifications as StoredReminders)?.Flush(); // its writer may still be in the folder
        try { Directory.Delete(_scratch.Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
