using Fathom.Game;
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
    public static readonly string[] Names = ["menu", "shallow", "deep", "map"];
    private const float Dt = 1f / 60f;

    public static int Take(string shot, string path)
    {
        DataFolder data = DataFolder.Temporary();
        try
        {
            var host = new GameHost(new PlatformServices { Data = data }, seed: 7);
            FathomGame.Install(host, new GameBootOptions { Windowed = true });
            FathomGame.Start(host);
            var renderer = new SceneRenderer();
            renderer.Load();
            RenderTexture2D target = LoadRenderTexture(host.Input.ScreenWidth, host.Input.ScreenHeight);
            try
            {
                Run(host, 30);
                Press(host, "CloseDailyRewards");
                Run(host, 30);
                if (shot != "menu" && GameManager.GM is { } gm)
                {
                    // A player who knows the game: tutorial done, and for the deep picture a checkpoint far down.
                    gm.TutorialPassed = true;
                    if (shot == "deep") gm.LastLevel = 4;
                    gm.Save();
                }
                switch (shot)
                {
                    case "menu": Run(host, 60); break;
                    case "map": Press(host, "MapOn"); Run(host, 60); break;
                    case "shallow": Press(host, "StartGame"); Run(host, 60 * 4); break;
                    case "deep": Press(host, "StartGame"); Run(host, 60 * 3); break;
                }
                BeginTextureMode(target);
                renderer.DrawScene(host);
                EndTextureMode();
                Image img = LoadImageFromTexture(target.Texture);
                ImageFlipVertical(ref img);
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

    private static void Run(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame(Dt);
    }

    private static void Press(GameHost host, string name)
    {
        Button? b = host.Ui.FindPressable(name);
        if (b is null) Console.Error.WriteLine($"gallery: no button '{name}' to press; the picture shows the screen as it is.");
        else b.Click();
    }
}
