using System.Diagnostics;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;
using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// The native window: opens it where the player left it, runs the host one frame per display refresh with the
/// measured frame time, and on the way out saves the game and the window's placement.
/// </summary>
public static class WindowApp
{
    public const int TargetFps = 60;

    public static int Run(GameOptions options)
    {
        if (Validate(options) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return 2;
        }
        // Before any window call: without a display the native layer kills the process instead of failing.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.ExitCode;
        }

        DataFolder data = DataFolder.Resolve(options.DataDir);
        try
        {
            data.Ensure();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder {data.Path}: {e.Message}");
            return 2;
        }

        using var log = new FileLog(Path.Combine(data.Path, "logs"));
        var early = new DeferredLog();
        GameSettings settings = GameSettings.Load(data, early);
        UnhandledExceptionEventHandler onCrash = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) log.Error("Unhandled exception; the game stops.", ex);
        };
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        try
        {
            using var app = new GameWindow(options, data, settings, log, early);
            return app.Run();
        }
        catch (Exception e)
        {
            log.Error("Unhandled exception; the game stops.", e);
            Console.Error.WriteLine($"Fathom stopped on an error: {e.Message} (details in {log.CurrentPath})");
            return 1;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onCrash;
        }
    }

    /// <summary>Checks the options that only the window uses; null when they are fine.</summary>
    public static string? Validate(GameOptions options)
    {
        if (options.Frames is <= 0) return $"--frames must be at least 1 (got {options.Frames}).";
        if (options.Screenshot is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot needs a file name ending in .png (got '{shot}').";
        if (options.Windowed && options.Fullscreen) return "Give --windowed or --fullscreen, not both.";
        return null;
    }

    /// <summary>One open window and the host it plays.</summary>
    private sealed class GameWindow : IDisposable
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
        private WindowPlacement _windowed;
        private bool _fullscreen;
        private bool _closed;

        public GameWindow(GameOptions options, DataFolder data, GameSettings settings, FileLog log, DeferredLog early)
        {
            _options = options;
            _settings = settings;
            _log = log;
            long started = Stopwatch.GetTimestamp();

            SetTraceLogLevel(TraceLogLevel.Warning);
            // Opened hidden, then placed and shown: the monitor's size is known only once the window layer runs.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            InitWindow(540, 960, FathomGame.Title);
            SetExitKey(KeyboardKey.Null);   // Esc belongs to the game; only closing the window quits.
            SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            SetTargetFPS(TargetFps);

            log.HeaderSuffix = GpuInfo.Describe();
            early.FlushTo(log);

            int monitor = GetCurrentMonitor();
            WindowPlacement place = WindowPlacement.FromSettings(settings, GetMonitorWidth(monitor), GetMonitorHeight(monitor),
                options.Windowed, options.Fullscreen);
            _windowed = place with { Fullscreen = false };
            SetWindowSize(place.Width, place.Height);
            SetWindowPosition(place.X, place.Y);
            ClearWindowState(ConfigFlags.HiddenWindow);
            if (place.Fullscreen) SwitchFullscreen();

            var services = new PlatformServices { Log = log, Data = data, Settings = settings };
            _host = new GameHost(services, options.Seed ?? Environment.TickCount) { InputSource = _input };
            _host.AfterInput = _keys.Apply;
            _scene.Load();
            _renderer = new WindowRenderer(_scene);
            _host.Renderer = _renderer;
            _audio = WindowAudio.TryOpen(log);
            _host.AudioOut = _audio;

            FathomGame.Install(_host, new GameBootOptions { Windowed = true });
            FathomGame.Start(_host);
            log.Info($"Window open at {place.Width}x{place.Height}{(place.Fullscreen ? " fullscreen" : "")}, data in {data.Path}; " +
                     $"ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
        }

        public int Run()
        {
            long last = Stopwatch.GetTimestamp();
            int frames = 0;
            while (!WindowShouldClose() && !_host.QuitRequested)
            {
                WindowKeys();
                if (_attention.Update(IsWindowFocused(), IsWindowMinimized())) _host.AppPause(_attention.Away);

                var lb = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
                _input.Letterbox = lb;
                _renderer.Letterbox = lb;

                long now = Stopwatch.GetTimestamp();
                float dt = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                // The first frame has no measured predecessor: it counts as one refresh.
                _host.Frame(frames == 0 ? 1f / TargetFps : dt);

                frames++;
                if (_options.Frames is { } n && frames >= n) break;
            }
            return Quit();
        }

        /// <summary>F11 and Alt+Enter switch between the window and fullscreen.</summary>
        private void WindowKeys()
        {
            bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
            if (!IsKeyPressed(KeyboardKey.F11) && !(alt && IsKeyPressed(KeyboardKey.Enter))) return;
            if (!_fullscreen) RememberWindowed();
            SwitchFullscreen();
            _settings.Set(WindowPlacement.FullscreenKey, _fullscreen);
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
        private int Quit()
        {
            if (!_host.AppPaused) _host.AppPause(true);
            if (GameManager.GM is { IsLive: true } gm)
            {
                try { gm.Save(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warn($"Could not save progress on quit: {e.Message}"); }
            }
            if (!_fullscreen) RememberWindowed();
            (_windowed with { Fullscreen = _fullscreen }).WriteTo(_settings);
            _settings.Save(_log);

            int code = 0;
            if (_options.Screenshot is { } shot)
            {
                if (_renderer.SaveScreenshot(shot)) _log.Info($"Screenshot saved to {Path.GetFullPath(shot)}.");
                else
                {
                    Console.Error.WriteLine($"Could not write the screenshot {shot}.");
                    code = 1;
                }
            }
            _log.Info($"Quit after {_host.Time.FrameCount} frames.");
            return code;
        }

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            _audio?.Dispose();
            _renderer.Dispose();
            _scene.Dispose();
            CloseWindow();
        }
    }
}
