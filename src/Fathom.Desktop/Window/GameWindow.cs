using System.Diagnostics;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Input;
using Fathom.Desktop.Platform;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game;
using Fathom.Game.Content.Art;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Core;
using Fathom.Game.Replays;
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Input;
using Fathom.Host.Platform;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>One open window and the host it plays.</summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameOptions _options;
    private readonly GameSettings _settings;
    private readonly ILog _log;
    private readonly GameHost _host;
    private readonly WindowInput _input = new();
    private readonly KeyboardPlay _keys = new();
    private readonly AttentionWatch _attention = new();
    private readonly SceneRenderer _scene = new();
    private readonly WindowRenderer _renderer;
    private readonly WindowAudio? _audio;
    private readonly RecordingAudio? _recording;
    private readonly QuitSignals _signals = new();
    private readonly DiveRecorder _dives;
    private readonly CodeWarmer _warmer;
    private NativeCalls? _nativeCalls;   // started with the warming, at the first frame
    private readonly bool _warmCode;
    private GlfwEvents? _events;   // set once, as the window opens
    private WindowPlacement _windowed;
    private bool _fullscreen;
    private bool _vsync;
    private bool _closed;
    private long _last;
    private int _frames;

    /// <param name="targetFps">Frames a second to hold; 0 runs as fast as the machine draws (benchmarks).</param>
    /// <param name="warmCode">False leaves the code to compile at its first call (benchmarks measuring the warming).</param>
    public GameWindow(GameOptions options, DataFolder data, GameSettings settings, FileLog log, DeferredLog early, StorageStatus? storage = null,
        int targetFps = WindowApp.TargetFps, bool warmCode = true)
    {
        _options = options;
        _settings = settings;
        _log = log;
        TargetFps = targetFps;
        long started = Stopwatch.GetTimestamp();
        // The code that the first dive, death and screens run is compiled off the frame thread: found now, beside the
        // boot and the window's opening (that is what allocates, before the boot's collection), and compiled from the
        // first frame on, so that the start-up does not share the machine with it.
        _warmer = warmCode ? CodeWarmer.ForGame(compileNow: false) : CodeWarmer.Off();
        _warmCode = warmCode;
        double runtimeMs;
        using (Process self = Process.GetCurrentProcess()) runtimeMs = (DateTime.Now - self.StartTime).TotalMilliseconds;

        // The game's clock starts now (or at --now) and runs on the real time handed to the frames, so a replay's
        // clock runs exactly as this one did.
        GameHost? clockHost = null;
        DateTime clockStart = options.Now ?? DateTime.Now;
        IClock clock = new StartedClock(clockStart, () => TimeSpan.FromSeconds(clockHost?.RealSeconds ?? 0));
        PlatformServices services = DesktopPlatform.Create(data, early, new SponsorCardAds(),
            AnalyticsSinks.ForDesktop(data, settings, early), settings, storage, clock: clock);
        _host = new GameHost(services, options.Seed ?? Environment.TickCount) { InputSource = _input };
        _host.AfterInput = _keys.Apply;
        _host.Scenes.ForPlay = true;
        clockHost = _host;
        // Every dive is recorded from boot, before the game reads its files (the bot's seed is the game's default).
        _dives = DiveRecorder.Attach(_host, new SessionStart("sponsor", true, options.Bot, new GameBootOptions().BotSeed, clockStart));
        // The game boots (scene, level templates, sounds: plain computation) on a worker from the start, while this
        // thread opens the window and uploads the pictures; nothing else touches the host until both are done. Its
        // log lines wait in the early log until the log file's header can name the GPU.
        Task<double> boot = Task.Run(() =>
        {
            long t = Stopwatch.GetTimestamp();
            // The clips are read (or synthesised) beside the level templates' parse.
            Task<SoundLibrary> sounds = Task.Run(() =>
            {
                long s = Stopwatch.GetTimestamp();
                SoundLibrary lib = SoundLibrary.Load(services.Data.File(SoundCache.FileName), early);
                early.Info(lib.FromCache
                    ? $"Sounds read from the cache in {Stopwatch.GetElapsedTime(s).TotalMilliseconds:F0} ms."
                    : $"Sounds synthesised in {lib.SynthesisTime.TotalMilliseconds:F0} ms ({Stopwatch.GetElapsedTime(s).TotalMilliseconds:F0} ms with writing the cache).");
                return lib;
            });
            FathomGame.Install(_host, new GameBootOptions { Windowed = true, Bot = options.Bot });
            _host.SetService(sounds.GetAwaiter().GetResult());
            FathomGame.Start(_host);
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        });
        // The picture cache is read and checked on another worker while the window opens.
        Task<PictureAtlas.CacheRead> pictureCache = Task.Run(() => PictureAtlas.ReadCache(Path.Combine(data.Path, PictureCache.FileName)));
        string pictures;
        double windowMs, loadMs;
        WindowPlacement place;
        try
        {
            (place, windowMs) = OpenWindow(options, settings, log, early, started, targetFps);
            // The water's colour at once, so the window is not a black hole while the game gets ready.
            BeginDrawing();
            Rgba water = WindowRenderer.FallbackWater;
            ClearBackground(new Color(water.R, water.G, water.B, (byte)255));
            EndDrawing();
            long beforeLoad = Stopwatch.GetTimestamp();
            pictures = _scene.Load(pictureCache.GetAwaiter().GetResult(), log);
            loadMs = Stopwatch.GetElapsedTime(beforeLoad).TotalMilliseconds;
        }
        catch
        {
            // Let the boot finish with the host before this one unwinds.
            boot.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
            pictureCache.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
            throw;
        }
        double bootMs = boot.GetAwaiter().GetResult();   // a failed boot rethrows its own exception
        // The mode the window opened in is the one in force (the command line may have overruled the file).
        services.Prefs.Set(Setting.Fullscreen, _fullscreen);
        _vsync = targetFps > 0;
        if (_vsync && !services.Prefs.IsOn(Setting.VSync)) SetVSync(false);
        Image icon = _scene.Atlas.PaintImage(IconPictures.Recipe(64));
        SetWindowIcon(icon);
        UnloadImage(icon);
        _renderer = new WindowRenderer(_scene);
        _host.Renderer = _renderer;
        _audio = WindowAudio.TryOpen(log);
        _host.AudioOut = _audio;
        if (options.AudioOut is { } audioPath)
        {
            // What goes to the speakers goes to the file too; without a device the mix is still made for the file.
            WavRecorder rec = WavRecorder.Open(audioPath, SoftwareMixer.OutputRate, out string? problem)
                ?? throw new IOException(problem);
            if (_audio is not null) _audio.Recorder = rec;
            else _host.AudioOut = _recording = new RecordingAudio(rec);
            log.Info($"Recording the game's sound to {rec.FilePath}.");
        }

        log.Info($"Window open at {place.Width}x{place.Height}{(place.Fullscreen ? " fullscreen" : "")}, data in {data.Path}; " +
                 $"ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms ({pictures} in {loadMs:F0} ms, game {bootMs:F0} ms).");
        log.Info($"Start-up: runtime {runtimeMs:F0} ms, window {windowMs:F0} ms, pictures {loadMs:F0} ms with the game's boot beside them ({bootMs:F0} ms), " +
                 $"ready {runtimeMs + Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms after the process started.");
    }

    // Opened hidden, then placed and shown: the monitor's size is known only once the window layer runs.
    private (WindowPlacement Place, double Ms) OpenWindow(GameOptions options, GameSettings settings, FileLog log, DeferredLog early, long started, int targetFps)
    {
        NativeLogs.RouteRaylib(log);
        NativeLogs.SilenceAlsa();
        SetConfigFlags(ConfigFlags.ResizableWindow | (targetFps > 0 ? ConfigFlags.VSyncHint : 0) | ConfigFlags.HiddenWindow);
        InitWindow(540, 960, FathomGame.Title);
        SetExitKey(KeyboardKey.Null);   // Esc belongs to the game; only closing the window quits.
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetTargetFPS(targetFps);
        _events = GlfwEvents.TryAttach(_input.MouseEvent, _input.KeyEvent, out string unheard);

        log.HeaderSuffix = GpuInfo.Describe();
        early.FlushTo(log);
        log.Info(_events is not null ? "Clicks and key taps are taken from the window's events, so none shorter than a frame is lost."
            : $"Clicks and keys are sampled once a frame ({unheard}); a tap shorter than a frame can be missed.");

        int monitor = GetCurrentMonitor();
        WindowPlacement place = WindowPlacement.FromSettings(settings, GetMonitorWidth(monitor), GetMonitorHeight(monitor),
            options.Windowed, options.Fullscreen);
        _windowed = place with { Fullscreen = false };
        SetWindowSize(place.Width, place.Height);
        SetWindowPosition(place.X, place.Y);
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (place.Fullscreen) SwitchFullscreen();
        return (place, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public int TargetFps { get; }

    public GameHost Host => _host;

    internal WindowRenderer Renderer => _renderer;

    internal CodeWarmer Warmer => _warmer;

    /// <summary>The native calls' stubs being prepared off the frame thread (null before the first frame).</summary>
    internal NativeCalls? NativeCalls => _nativeCalls;

    /// <summary>Milliseconds from the start of the process to the first frame on screen.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Plays until the window closes, the game asks to quit or the frame limit is reached; then quits.</summary>
    public int Run()
    {
        try
        {
            while (Step()) { }
        }
        catch
        {
            // The dive's replay is kept and the log names it; the error itself goes on to the window's handler.
            _dives.Crashed();
            throw;
        }
        return Quit();
    }

    /// <summary>One frame: window keys, attention, letterbox, then the host's frame. False when it is time to stop.</summary>
    public bool Step()
    {
        if (WindowShouldClose() || _host.QuitRequested) return false;
        if (_signals.Requested)
        {
            _log.Info($"{_signals.Name} received: quitting as closing the window does.");
            return false;
        }
        WindowKeys();
        if (_attention.Update(IsWindowFocused(), IsWindowMinimized())) _host.AppPause(_attention.Away);

        var lb = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        _input.Letterbox = lb;
        _renderer.Letterbox = lb;

        long now = Stopwatch.GetTimestamp();
        // The first frame has no measured predecessor: it counts as one refresh.
        float dt = _frames == 0 ? 1f / WindowApp.TargetFps : (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        _host.Frame(dt);
        _dives.AfterFrame();
        if (ReplayWatch.Of(_host).Take() is { } replay) Watch(replay);
        FollowDisplaySettings();

        if (_frames++ == 0)
        {
            using Process self = Process.GetCurrentProcess();
            FirstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
            _log.Info($"First frame on screen {FirstFrameMs:F0} ms after the process started ({self.TotalProcessorTime.TotalMilliseconds:F0} ms of CPU).");
            _warmer.Compile();
            _nativeCalls = _warmCode ? NativeCalls.Start() : NativeCalls.Off();
        }
        return _options.Frames is not { } n || _frames < n;
    }

    /// <summary>A "Watch" button asked for a kept dive: shown here, the game paused meanwhile (the recording keeps the pause).</summary>
    private void Watch(string path)
    {
        _dives.Flush(); // the replay may still be on its way to the disk
        _host.AppPause(true);
        AudioSilence(true);
        try { ReplayWindow.Watch(path, _host.Services.Data, _log, _renderer); }
        finally
        {
            _host.MakeCurrent();
            AudioSilence(false);
            _host.AppPause(false);
        }
    }

    private void AudioSilence(bool silent) => _host.AudioOut = silent ? null : (IAudioBackend?)_audio ?? _recording;

    /// <summary>Alt+Enter switches between the window and fullscreen (the fullscreen key is one of the game's bindings).</summary>
    private void WindowKeys()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (alt && IsKeyPressed(KeyboardKey.Enter) && !_host.Ui.KeysCaptured) ToggleFullscreenMode();
    }

    private void ToggleFullscreenMode()
    {
        if (!_fullscreen) RememberWindowed();
        SwitchFullscreen();
        _host.Services.Prefs.Set(Setting.Fullscreen, _fullscreen);
    }

    /// <summary>After the frame: the fullscreen key, and what the settings screen asked of the display.</summary>
    private void FollowDisplaySettings()
    {
        Preferences prefs = _host.Services.Prefs;
        if (_host.Input.IsActionPressed(InputAction.Fullscreen) && !_host.Ui.KeysCaptured) ToggleFullscreenMode();
        else if (prefs.IsOn(Setting.Fullscreen) != _fullscreen) ToggleFullscreenMode();
        // Without a frame-rate target (benchmarks) vertical sync stays off whatever the setting says.
        bool vsync = prefs.IsOn(Setting.VSync) && TargetFps > 0;
        if (vsync != _vsync) SetVSync(vsync);
    }

    private void SetVSync(bool on)
    {
        if (on) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        _vsync = on;
    }

    private void SwitchFullscreen()
    {
        // Borderless on the monitor rather than a mode switch: it restores the window's own size and place.
        ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }

    private void RememberWindowed()
    {
        System.Numerics.Vector2 pos = GetWindowPosition();
        _windowed = new WindowPlacement((int)pos.X, (int)pos.Y, GetScreenWidth(), GetScreenHeight(), false);
    }

    /// <summary>Saving first: the game's moment to keep its state, the progress record, the window's placement.</summary>
    public int Quit()
    {
        // The picture first: the quitting app-pause below would show the pause panel over a run in play.
        int code = 0;
        if (_options.Screenshot is { } shot)
        {
            if (_renderer.SaveScreenshot(_host, shot)) _log.Info($"Screenshot saved to {Path.GetFullPath(shot)}.");
            else
            {
                Console.Error.WriteLine($"Could not write the screenshot {shot}.");
                code = 1;
            }
        }
        // A run in progress ends as a declined continue would, so its distance and game-over event are kept.
        FathomGame.Quit(_host);
        _dives.Quitting();
        if (!_fullscreen) RememberWindowed();
        (_windowed with { Fullscreen = _fullscreen }).WriteTo(_settings);
        _settings.Save(_log);

        _log.Info($"Quit after {_host.Time.FrameCount} frames.");
        _log.Info(_warmer.Summary is { } warmed ? $"Code warming: {warmed}." : $"Code warming: {_warmer.Prepared} methods prepared off the frame thread, not finished.");
        return code;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _warmer.Dispose();
        _signals.Dispose();
        _events?.Dispose();
        _audio?.Dispose();
        _recording?.Dispose();
        _renderer.Dispose();
        _scene.Dispose();
        CloseWindow();
        NativeLogs.Detach();
    }
}
