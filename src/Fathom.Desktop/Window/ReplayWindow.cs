using System.Reflection;
using System.Numerics;
using System.Text.Unicode;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Commands;
using Fathom.Desktop.Platform;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Desktop.Replays;
using Fathom.Game;
using Fathom.Game.Core;
using Fathom.Host.Diagnostics;
using Fathom.Host.Replay;
using Fathom.Host.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Window;

/// <summary>
/// Shows a replay in a window from the start of its dive: the boot and everything before the dive are played
/// without drawing (as fast as headless), then one recorded frame a refresh, or two or four. Space pauses, 1/2/4
/// set the speed, D goes to just before the death, Left goes back five seconds (by playing again from the boot),
/// Esc or closing the window ends it. The player's own saves are never touched.
/// </summary>
internal sealed class ReplayWindow : IDisposable
{
    /// <summary>How much of the dive before the fatal hit "go to the death" shows.</summary>
    public const int BeforeDeathFrames = 150;

    private readonly ReplayFile _replay;
    private readonly ILog _log;
    private readonly string _soundCache;
    private readonly SceneRenderer? _scene;
    private readonly WindowRenderer _renderer;
    private readonly WindowAudio? _audio;
    private readonly Action? _overlayBefore;
    private readonly CodeWarmer? _warmer;   // the viewer's own window only: inside the game's, the game's warms
    private ReplayPlayer _player;
    private int _speed = 1;
    private bool _paused;
    private long? _deathFrame;

    private ReplayWindow(ReplayFile replay, DataFolder data, FileLog log)
    {
        _replay = replay;
        _log = log;
        _soundCache = data.File(Game.Content.Sounds.SoundCache.FileName);
        // The replay plays the game's own code: its first hits, deaths and screens find it compiled too.
        _warmer = CodeWarmer.ForGame(frame: typeof(ReplayWindow).GetMethod(nameof(Step), BindingFlags.NonPublic | BindingFlags.Instance));
        NativeLogs.RouteRaylib(log);
        NativeLogs.SilenceAlsa();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(540, 960, FathomGame.Title + " - replay");
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(WindowApp.TargetFps);
        _scene = new SceneRenderer();
        _scene.Load(Path.Combine(data.Path, PictureCache.FileName), log);
        _renderer = new WindowRenderer(_scene) { Overlay = DrawControls };
        _audio = WindowAudio.TryOpen(log);
        _player = Boot(replay.WatchedDive?.StartFrame ?? 0);
    }

    /// <summary>In the game's own window (a "Watch" button): its renderer, no sound of its own, the window kept.</summary>
    private ReplayWindow(ReplayFile replay, DataFolder data, ILog log, WindowRenderer renderer)
    {
        _replay = replay;
        _log = log;
        _soundCache = data.File(Game.Content.Sounds.SoundCache.FileName);
        _renderer = renderer;
        _overlayBefore = renderer.Overlay;
        renderer.Overlay = DrawControls;
        _player = Boot(replay.WatchedDive?.StartFrame ?? 0);
    }

    /// <summary>
    /// Shows a replay inside the game's window until Esc, the end of the replay with Enter, or the window closing
    /// (which then closes the game too); the game itself waits, paused, meanwhile.
    /// </summary>
    public static void Watch(string path, DataFolder data, ILog log, WindowRenderer renderer)
    {
        var errors = new StringWriter();
        ReplayFile? replay = ReplayCommand.Open(path, errors);
        if (replay is null)
        {
            log.Warn($"Cannot watch that dive: {errors.ToString().Trim()}");
            return;
        }
        log.Info($"Watching the replay {path}.");
        using var viewer = new ReplayWindow(replay, data, log, renderer);
        while (!WindowShouldClose() && !IsKeyPressed(KeyboardKey.Escape) && viewer.Step()) { }
    }

    /// <summary>Opens the replay and shows it; exit 2 with one line for a file that cannot be played.</summary>
    public static int Run(string path, DataFolder data, int? frames = null, string? screenshot = null)
    {
        ReplayFile? replay = ReplayCommand.Open(path, Console.Error);
        if (replay is null) return ReplayCommand.BadFile;
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.ExitCode;
        }
        data.Ensure();
        using var log = new FileLog(Path.Combine(data.Path, "logs"), extraHeader: "replay");
        log.Info($"Watching the replay {Path.GetFullPath(path)}.");
        using var window = new ReplayWindow(replay, data, log);
        int shown = 0;
        while (!WindowShouldClose() && !IsKeyPressed(KeyboardKey.Escape) && window.Step())
            if (frames is { } n && ++shown >= n) break;
        if (screenshot is not null && !window._renderer.SaveScreenshot(window._player.Host, screenshot))
        {
            Console.Error.WriteLine($"Could not write the screenshot {screenshot}.");
            return 1;
        }
        return 0;
    }

    /// <summary>A fresh playback, run without drawing or sound up to <paramref name="frame"/>.</summary>
    private ReplayPlayer Boot(long frame)
    {
        var p = new ReplayPlayer(_replay, _log, _soundCache);
        p.RunTo(frame);
        p.Host.Renderer = _renderer;
        p.Host.AudioOut = _audio;
        return p;
    }

    private void Seek(long frame)
    {
        frame = Math.Max(0, frame);
        if (frame < _player.Frame)
        {
            _player.Host.AudioOut = null;
            _player.Dispose();
            _player = Boot(frame);
            return;
        }
        _player.Host.Renderer = null;
        _player.RunTo(frame);
        _player.Host.Renderer = _renderer;
    }

    /// <summary>The frame of the watched dive's fatal hit, found by playing on without drawing (then kept).</summary>
    private long? DeathFrame()
    {
        if (_deathFrame is { } known) return known;
        long end = _player.DiveEnd;
        using var probe = new ReplayPlayer(_replay, new MemoryLog(), _soundCache, silent: true);
        probe.RunTo(_player.DiveStart);
        while (probe.Frame < end && probe.Step())
        {
            if (Player.instance is { HitPending: true })
            {
                _deathFrame = probe.Frame;
                break;
            }
        }
        _player.Host.MakeCurrent();
        return _deathFrame;
    }

    private bool Step()
    {
        if (IsKeyPressed(KeyboardKey.Space) || IsKeyPressed(KeyboardKey.P)) _paused = !_paused;
        if (IsKeyPressed(KeyboardKey.One)) _speed = 1;
        if (IsKeyPressed(KeyboardKey.Two)) _speed = 2;
        if (IsKeyPressed(KeyboardKey.Four)) _speed = 4;
        if (IsKeyPressed(KeyboardKey.Left)) Seek(_player.Frame - 5 * WindowApp.TargetFps);
        if (IsKeyPressed(KeyboardKey.D) && DeathFrame() is { } death) Seek(death - BeforeDeathFrames);

        var lb = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        _renderer.Letterbox = lb;
        _player.Host.MakeCurrent();
        if (_paused || _player.AtEnd)
        {
            // Held: the last picture is drawn again, and the game's sound stands still with it.
            _renderer.Draw(_player.Host);
            return !_player.AtEnd || !IsKeyPressed(KeyboardKey.Enter);
        }
        // Only the last of the frames played this refresh is drawn.
        for (int i = 0; i < _speed; i++)
        {
            _player.Host.Renderer = i == _speed - 1 ? _renderer : null;
            if (!_player.Step()) break;
        }
        _player.Host.Renderer = _renderer;
        return true;
    }

    private unsafe void DrawControls()
    {
        long dive = Math.Max(0, _player.Frame - _player.DiveStart);
        long length = Math.Max(1, _player.DiveEnd - _player.DiveStart);
        string state = _player.AtEnd ? "END" : _paused ? "PAUSED" : "PLAY";
        // A dive played below full game speed is an assisted one, and its replay says so as the records do.
        float gameSpeed = _player.Host.Services.Prefs.GameSpeed;
        // Written as UTF-8 on the stack each frame: the line changes every second, and a string a frame is garbage.
        Span<byte> line = stackalloc byte[192];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int n = 0;
        bool ok = Utf8.TryWrite(line, inv, $"REPLAY  {state}", out int part);
        n += part;
        if (ok && state == "PLAY" && _speed != 1) { ok = Utf8.TryWrite(line[n..], inv, $" {_speed}x", out part); n += part; }
        if (ok) { ok = Utf8.TryWrite(line[n..], inv, $"  {dive / 60 / 60}:{dive / 60 % 60:00} / {length / 60 / 60}:{length / 60 % 60:00}", out part); n += part; }
        if (ok && gameSpeed < 0.995f) { ok = Utf8.TryWrite(line[n..], inv, $"  ASSISTED: GAME SPEED {MathF.Round(gameSpeed * 100):0} %", out part); n += part; }
        line[Math.Min(n, line.Length - 1)] = 0;
        int w = GetScreenWidth();
        int size = Math.Max(14, w / 30);
        DrawRectangle(0, 0, w, size * 3, new Color(0, 20, 40, 170));
        fixed (byte* text = line) DrawText((sbyte*)text, size / 2, size / 3, size, Color.White);
        fixed (byte* keys = "Space pause  1/2/4 speed  D death  Left back 5 s  Esc end\0"u8)
            DrawText((sbyte*)keys, size / 2, size * 3 / 2, size * 2 / 3, new Color(190, 220, 235, 255));
        DrawRectangle(0, size * 3 - 4, (int)(w * Math.Clamp(dive / (double)length, 0, 1)), 4, new Color(120, 230, 255, 255));
    }

    public void Dispose()
    {
        _warmer?.Dispose();
        _player.Dispose();
        if (_scene is null)
        {
            // The game's window: it goes on drawing the game.
            _renderer.Overlay = _overlayBefore;
            return;
        }
        _audio?.Dispose();
        _renderer.Dispose();
        _scene.Dispose();
        CloseWindow();
        NativeLogs.Detach();
    }
}
