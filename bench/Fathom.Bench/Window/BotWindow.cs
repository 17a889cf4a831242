using Fathom.Desktop;
using Fathom.Desktop.Window;
using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Bench.Window;

/// <summary>The window benches' game: the bot's seeded dive in a real window over a data folder of its own.</summary>
internal static class BotWindow
{
    /// <summary>
    /// Opens the window (at 1080 x 1920 when <paramref name="full"/>, else where the window opens by default), runs
    /// <paramref name="dive"/> on it and removes the data folder; without a display it says why and runs nothing.
    /// </summary>
    public static void Run(bool full, int targetFps, Action<GameWindow> dive, bool warmCode = true)
    {
        if (DisplayCheck.Problem() is { } why)
        {
            Console.Error.WriteLine(why);
            return;
        }
        DataFolder data = DataFolder.Temporary();
        try
        {
            using var log = new FileLog(Path.Combine(data.Path, "logs"));
            var settings = new GameSettings();
            if (full) new WindowPlacement(0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, false).WriteTo(settings);
            using var window = new GameWindow(new GameOptions { Seed = 11, Bot = true, Ads = AdsMode.Finish }, data, settings, log, new DeferredLog(),
                targetFps: targetFps, warmCode: warmCode);
            dive(window);
        }
        finally
        {
            try { Directory.Delete(data.Path, true); } catch (IOException) { }
        }
    }
}
