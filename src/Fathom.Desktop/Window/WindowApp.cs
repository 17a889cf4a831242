using Fathom.Host.Diagnostics;
using Fathom.Desktop.Platform;
using Fathom.Host.Storage;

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
        // The folder first: a game that cannot keep progress, or a second one on the same folder, stops the same
        // way with or without a display.
        using GameFolder? folder = GameFolder.Open(RunFolder.Option(options, Console.Out), Console.Error, out int refused);
        if (folder is null) return refused;
        DataFolder data = folder.Data;

        // Before any window call: without a display the native layer kills the process instead of failing.
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return DisplayCheck.ExitCode;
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
            using var app = new GameWindow(options, data, settings, log, early, folder.Storage);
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
        return AudioOutProblem(options);
    }

    /// <summary>The recording's name must say what it is (both the window and headless runs check it).</summary>
    public static string? AudioOutProblem(GameOptions options)
    {
        if (options.AudioOut is { } wav && !wav.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return $"--audio-out needs a file name ending in .wav (got '{wav}').";
        return null;
    }
}
