using Fathom.Game;
using Fathom.Game.Content.Sounds;
using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Rendering.Gallery;

/// <summary>
/// The text-size check: the real game at a text size, led through every screen by its own buttons; on each, every
/// label drawn must fit its box and no two labels may cover each other (unless an opaque screen lies between). Prints each screen with the
/// share of the text size its labels reached, and every fault; returns the number of faults.
/// </summary>
internal static class TextCheck
{
    public static int Run(double scale)
    {
        DataFolder data = DataFolder.Temporary();
        int faults = 0;
        try
        {
            var services = new PlatformServices { Data = data, Ads = new ScriptedAds(ShowResult.Finished) };
            var host = new GameHost(services, seed: 7);
            if (services.Prefs.TrySet(Setting.TextScale, scale) is { } bad)
            {
                Console.Error.WriteLine("gallery: " + bad);
                return 1;
            }
            FathomGame.Install(host, new GameBootOptions { Windowed = true });
            // Pictures only: nothing is heard, so the clips need only their lengths.
            host.SetService(SoundLibrary.ForSilentRun(data.File(SoundCache.FileName), services.Log));
            FathomGame.Start(host);
            var renderer = new SceneRenderer();
            renderer.Load();
            RenderTexture2D target = LoadRenderTexture(host.Input.ScreenWidth, host.Input.ScreenHeight);
            var audit = new List<LabelFit>();
            try
            {
                void Check(string screen)
                {
                    SceneShot.Run(host, 20);
                    audit.Clear();
                    renderer.LabelAudit = audit;
                    SceneShot.Draw(renderer, host, target);
                    renderer.LabelAudit = null;
                    faults += Judge(screen, audit);
                }
                Walk(host, Check);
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
        Console.WriteLine(faults == 0 ? $"gallery: text at {scale * 100:0} %: every label fits, none overlaps." : $"gallery: text at {scale * 100:0} %: {faults} fault(s).");
        return faults;
    }

    /// <summary>
    /// Leads the game through every screen by its own buttons, calling <paramref name="check"/> on each (the text-size
    /// check and the contrast check look at the same screens).
    /// </summary>
    internal static void Walk(GameHost host, Action<string> check)
    {
        void Check(string screen) => check(screen);
        void Press(string name) => SceneShot.Press(host, name);
        // A tab already open cannot be pressed again; it is checked as it is.
        void Tab(string name)
        {
            if (host.Ui.FindPressable(name) is not null) Press(name);
        }

        SceneShot.Run(host, 30);
        if (host.Ui.FindPressable("CloseDailyRewards") is not null)
        {
            Check("daily reward");
            Press("CloseDailyRewards");
        }
        Check("menu");
        Press("SettingsButton");
        foreach (string tab in new[] { "SoundTab", "DisplayTab", "PlayTab", "ControlsTab", "ProgressTab" })
        {
            Tab(tab);
            Check("settings, " + tab);
        }
        Press("ResetProgress");
        Check("settings, reset confirmation");
        Press("KeepProgress");
        Press("SettingsBack");
        Press("OpenShopUI");
        foreach (string tab in new[] { "SpeedUpBt", "SprintBt", "MagnetBt", "HealthBt", "Standard" })
        {
            Tab(tab);
            Check("shop, " + tab);
        }
        Press("CloseShop");
        Press("PersonalPageOn");
        Check("personal page");
        Press("PersonalPageOff");
        Press("MapOn");
        Check("mystery map");
        if (host.Ui.FindPressable("ActivateMessage2") is not null)
        {
            Press("ActivateMessage2");
            Check("mystery map, message");
        }
        if (host.Ui.FindPressable("TurnOffMessage") is not null) Press("TurnOffMessage");
        Press("MapOff");

        // The first dive at the slowest game speed, so the records show an assisted dive's mark.
        host.Services.Prefs.TrySet(Setting.GameSpeed, 0.6);
        Press("StartGame");
        SceneShot.RunUntilShown(host, "TutorialNext");
        Check("tutorial, page 1");
        Press("TutorialNext");
        Check("tutorial, page 2");
        Press("TutorialNext");
        Check("tutorial, page 3");
        Press("TutorialClose");
        Check("dive");
        Press("PauseButton");
        Check("pause");
        Press("OpenSettings");
        Check("settings over the pause");
        Press("SettingsBack");
        Press("ResumeTheGame");
        SceneShot.Run(host, 5);
        Check("resume countdown");
        SceneShot.RunUntilShown(host, "ShowRewardedAd");
        Check("continue offer");
        SceneShot.RunUntilShown(host, "ResetLevel");
        Check("result");
        // Back at the boat: the first day's reward, held back until now, then the records.
        Press("ResetLevel");
        SceneShot.RunUntilShown(host, "CloseDailyRewards");
        Check("daily reward");
        Press("CloseDailyRewards");
        Press("RecordsOn");
        Check("records");
        Press("RecordsOff");
        // The daily dive's display with the checkpoint notice over it, then the reef, the upgrades scene
        // reached from the pause panel.
        host.Services.Prefs.TrySet(Setting.GameSpeed, 1.0);
        Press("DailyDiveButton");
        SceneShot.RunUntilShown(host, "PauseButton");
        MainMenuController.instance?.CheckpointNotification();
        Check("daily dive, checkpoint notice");
        Press("PauseButton");
        Press("Upgrades");
        SceneShot.Run(host, 30);
        Check("upgrades scene");
    }

    private static int Judge(string screen, List<LabelFit> labels)
    {
        int faults = 0;
        float least = float.MaxValue, sum = 0f;
        foreach (LabelFit f in labels)
        {
            least = MathF.Min(least, f.Scale);
            sum += f.Scale;
            if (!f.Fits)
            {
                Console.WriteLine($"  {screen}: \"{Short(f.Label.Text)}\" ({Path(f.Label.Object)}) is cut off.");
                faults++;
            }
        }
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
            {
                LabelFit a = labels[i], b = labels[j];
                // Labels of two screens meet only where the later one does not hide the earlier behind an opaque sheet.
                SceneObject sa = ScreenOf(a.Label.Object), sb = ScreenOf(b.Label.Object);
                if (sa != sb && Opaque(sb)) continue;
                float w = MathF.Min(a.Text.X + a.Text.Width, b.Text.X + b.Text.Width) - MathF.Max(a.Text.X, b.Text.X);
                float h = MathF.Min(a.Text.Y + a.Text.Height, b.Text.Y + b.Text.Height) - MathF.Max(a.Text.Y, b.Text.Y);
                if (w <= 2f || h <= 2f) continue;
                Console.WriteLine($"  {screen}: \"{Short(a.Label.Text)}\" ({Path(a.Label.Object)}) and \"{Short(b.Label.Text)}\" ({Path(b.Label.Object)}) overlap.");
                faults++;
            }
        if (labels.Count > 0)
            Console.WriteLine($"gallery: {screen}: {labels.Count} labels, text at {sum / labels.Count * 100:0} % of their size on average, {least * 100:0} % at least.");
        return faults;
    }

    /// <summary>A screen whose own sheet covers everything drawn before it.</summary>
    private static bool Opaque(SceneObject screen) =>
        screen.GetComponent<Panel>() is { Color.A: 255 } && screen.GetComponent<UiRect>() is { AnchorMin: { X: 0f, Y: 0f }, AnchorMax: { X: 1f, Y: 1f } };

    /// <summary>The object right under the label's canvas: one screen (menu, shop, pause panel, ...).</summary>
    private static SceneObject ScreenOf(SceneObject o)
    {
        while (o.Parent is { } p && p.GetComponent<Canvas>() is null) o = p;
        return o;
    }

    private static string Path(SceneObject o) => o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;

    private static string Short(string s) => s.Length > 30 ? s[..30] + "..." : s;
}
