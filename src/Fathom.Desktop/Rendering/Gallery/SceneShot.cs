using Fathom.Game;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Replays;
using Fathom.Game.Services;
using Fathom.Game.Core;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// Pictures of the real game for the documentation: the game boots on its own host with a throw-away data
/// folder, is led by pressing its own buttons to the moment wanted, and one frame is drawn by the game's renderer.
/// </summary>
internal static class SceneShot
{
    public static readonly string[] Names = ["menu", "shallow", "deep", "map", "menu-focus", "shop", "personal", "tutorial", "continue", "ad", "pause", "result", "settings", "settings-large", "outlines", "goals", "records", "marker", "ghost", "reef", "wreck", "twilight", "abyss", "endless"];

    /// <summary>The dives into each band's own world: the checkpoint each starts from ("deep" is the trenches).</summary>
    private static readonly Dictionary<string, int> BandShots = new(StringComparer.Ordinal)
    {
        ["reef"] = 1, ["wreck"] = 2, ["twilight"] = 3, ["deep"] = 4, ["abyss"] = 5, ["endless"] = 6,
    };
    private const float Dt = 1f / 60f;

    // Moments of the run chosen for the pictures (the seed fixes what is met on the way).
    private static readonly int ShallowFrames = Frames("FATHOM_SHOT_SHALLOW", 900);
    private static readonly int DeepFrames = Frames("FATHOM_SHOT_DEEP", 1500);

    // The band pictures are taken just after the checkpoint dive, while the band's name card shows.
    private static readonly int BandFrames = Frames("FATHOM_SHOT_BAND", 170);

    private static int Frames(string env, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(env), out int f) && f > 0 ? f : fallback;

    /// <param name="probe">When given, called once the shot is set up with the renderer and a way to draw one frame (the bench counts each screen's fill so).</param>
    /// <param name="walk">When given, called in place of the shot's own set-up with the host, the renderer and a way to
    /// draw one frame (the bench steps a screen's opening frame by frame so).</param>
    public static int Take(string shot, string path, Action<SceneRenderer, Action>? probe = null, Action<GameHost, SceneRenderer, Action>? walk = null)
    {
        DataFolder data = DataFolder.Temporary();
        try
        {
            // The continue offer needs an ad that is ready; every other picture shows a game with none.
            // The continue offer and the goals' swap buttons need an ad that is ready; every other picture shows a game with none.
            // The ad picture shows the game's own sponsor card over the continue offer.
            IAdService ads = shot == "ad" ? new SponsorCardAds() : new ScriptedAds(shot is "continue" or "goals" ? ShowResult.Finished : null);
            var services = new PlatformServices { Data = data, Ads = ads };
            var host = new GameHost(services, seed: 7);
            // Dives are recorded as in the game, so the records and the result show their "Watch".
            DiveRecorder dives = DiveRecorder.Attach(host, new SessionStart("none", false, false, 1, DateTime.Now));
            host.AfterFrame = _ => dives.AfterFrame();
            FathomGame.Install(host, new GameBootOptions { Windowed = true });
            // Pictures only: nothing is heard, so the clips need only their lengths.
            host.SetService(SoundLibrary.ForSilentRun(data.File(SoundCache.FileName), services.Log));
            FathomGame.Start(host);
            // FATHOM_SHOT_PLAIN=1 draws every layer whole, as the picture to hold the faster frame against.
            var renderer = new SceneRenderer { Plain = Environment.GetEnvironmentVariable("FATHOM_SHOT_PLAIN") == "1" };
            long loadStart = System.Diagnostics.Stopwatch.GetTimestamp();
            renderer.Load();
            Console.WriteLine($"gallery: {renderer.PictureCount} pictures painted in {System.Diagnostics.Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds:F0} ms.");
            RenderTexture2D target = LoadRenderTexture(host.Input.ScreenWidth, host.Input.ScreenHeight);
            try
            {
                Run(host, 30);
                Press(host, "CloseDailyRewards");
                Run(host, 30);
                if (shot is not ("menu" or "menu-focus" or "tutorial") && GameManager.GM is { } gm)
                {
                    // A player who knows the game: tutorial done, and for the deep picture a checkpoint far down.
                    gm.TutorialPassed = true;
                    if (BandShots.TryGetValue(shot, out int checkpoint)) gm.LastLevel = checkpoint;
                    if (shot is "outlines") gm.LastLevel = 4;
                    // The map as it looks after the first chest: its first piece found.
                    if (shot == "map" && gm.MapPieceUnlock is { Length: > 0 } pieces) pieces[0] = true;
                    gm.Save();
                }
                if (walk is not null) walk(host, renderer, () => Draw(renderer, host, target));
                else switch (shot)
                {
                    case "menu": Run(host, 60); break;
                    // The same moment as "menu", as a keyboard player sees it: the ring on DIVE.
                    case "menu-focus":
                        Run(host, 60);
                        host.Ui.SetFocus(host.Ui.FindPressable("PlayButton"));
                        host.Ui.FocusShown = true;
                        break;
                    case "map": Press(host, "MapOn"); Run(host, 60); break;
                    case "shallow": Press(host, "StartGame"); Run(host, ShallowFrames, ghost: true); break;
                    case "deep": Press(host, "StartGame"); Run(host, DeepFrames, ghost: true); break;
                    case "reef" or "wreck" or "twilight" or "abyss" or "endless": Press(host, "StartGame"); Run(host, BandFrames, ghost: true); break;
                    // The deep picture with the bold hazard outlines of the settings.
                    case "outlines":
                        host.Services.Prefs.Set(Setting.HazardOutlines, true);
                        Press(host, "StartGame");
                        Run(host, DeepFrames, ghost: true);
                        break;
                    case "shop": Press(host, "OpenShopUI"); Run(host, 60); break;
                    case "personal": Press(host, "PersonalPageOn"); Run(host, 60); break;
                    case "tutorial": Press(host, "StartGame"); RunUntilShown(host, "TutorialNext"); break;
                    // Straight down without steering: the first hazard on the way ends the dive.
                    case "continue": Press(host, "StartGame"); RunUntilShown(host, "ShowRewardedAd"); break;
                    case "ad":
                        Press(host, "StartGame");
                        RunUntilShown(host, "ShowRewardedAd");
                        Press(host, "ShowRewardedAd");
                        Run(host, 40);
                        break;
                    case "pause": Press(host, "StartGame"); Run(host, ShallowFrames, ghost: true); Press(host, "PauseButton"); Run(host, 30); break;
                    case "result": Press(host, "StartGame"); RunUntilShown(host, "ResetLevel"); break;
                    case "settings": Press(host, "SettingsButton"); Run(host, 30); break;
                    case "goals": JournalShots.Goals(host); break;
                    case "records": JournalShots.Records(host); break;
                    case "marker": JournalShots.Marker(host); break;
                    case "ghost": JournalShots.Ghost(host); break;
                    // The same screen at the largest text size, on its display page.
                    case "settings-large":
                        host.Services.Prefs.TrySet(Setting.TextScale, 1.5);
                        Press(host, "SettingsButton");
                        Press(host, "DisplayTab");
                        Run(host, 30);
                        break;
                }
                // Draw a few frames first (pictures and text layouts are made on first use), then measure.
                for (int i = 0; i < 3; i++) Draw(renderer, host, target);
                probe?.Invoke(renderer, () => Draw(renderer, host, target));
                const int measured = 30;
                double ms;
                long bytes;
                int tries = 0;
                bool collected;
                do
                {
                    // A collection meanwhile (the painting workers allocate) retires this thread's allocation buffer,
                    // and the counter takes in its unused rest: such a measure is taken again.
                    int collections = GC.CollectionCount(0);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long ticks = System.Diagnostics.Stopwatch.GetTimestamp();
                    for (int i = 0; i < measured; i++) Draw(renderer, host, target);
                    ms = System.Diagnostics.Stopwatch.GetElapsedTime(ticks).TotalMilliseconds / measured;
                    bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / measured;
                    collected = GC.CollectionCount(0) != collections;
                }
                while (collected && ++tries < 3);
                foreach (string name in renderer.MissingPictures) Console.WriteLine($"gallery: no picture for sprite '{name}'.");
                Console.WriteLine($"gallery: {shot}: drawing a frame took {ms:F1} ms and allocated {bytes} bytes ({host.Render.Items.Count} renderers).");
                Image img = LoadImageFromTexture(target.Texture);
                ImageFlipVertical(ref img);
                // Half size is plenty for the documentation and keeps the files small (FATHOM_SHOT_FULL=1 keeps it whole).
                if (Environment.GetEnvironmentVariable("FATHOM_SHOT_FULL") != "1") ImageResize(ref img, img.Width / 2, img.Height / 2);
                bool ok = ExportImage(img, path);
                UnloadImage(img);
                if (!ok) Console.Error.WriteLine($"gallery: could not write '{path}'.");
                return ok ? 0 : 1;
            }
            finally
            {
                UnloadRenderTexture(target);
                renderer.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(data.Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The picture wants the diver among the creatures, not dead on the first rock: its hit shape is switched
    /// off, so it sinks through whatever it meets.
    /// </summary>
    private static void Ghost()
    {
        if (Player.instance is { HitShape: { } shape }) shape.Enabled = false;
    }

    internal static void Draw(SceneRenderer renderer, GameHost host, RenderTexture2D target)
    {
        renderer.DrawScene(host, DrawTarget.Of(target));
        Rlgl.DrawRenderBatchActive();
    }

    internal static void Run(GameHost host, int frames, bool ghost = false)
    {
        for (int i = 0; i < frames; i++)
        {
            // Kept off every frame, in case the run switches it back on.
            if (ghost) Ghost();
            host.Frame(Dt);
        }
    }

    /// <summary>Plays on (at most two minutes) until the button is on screen, then lets its panel settle.</summary>
    internal static void RunUntilShown(GameHost host, string button)
    {
        for (int i = 0; i < 60 * 120 && host.Ui.FindPressable(button) is null; i++) host.Frame(Dt);
        if (host.Ui.FindPressable(button) is null) Console.Error.WriteLine($"gallery: '{button}' never came up; the picture shows the screen as it is.");
        Run(host, 40);
    }

    internal static void Press(GameHost host, string name)
    {
        Button? b = host.Ui.FindPressable(name);
        if (b is null) Console.Error.WriteLine($"gallery: no button '{name}' to press; the picture shows the screen as it is.");
        else b.Click();
    }
}
