/*
 * Runs one of four jobs: a contrast check, a text check, a single scene picture, or the sheet of
 * pictures, shown live or saved. Create picks the contrast check or Run, and Run chooses among the
 * rest. Each job asks DisplayCheck first, then sets the raylib flags, opens its own window and
 * closes it before returning. The returned number is the exit code: 0 for success, 1 for faults
 * found or a sheet not written, 2 for unusable arguments, or DisplayCheck's own code.
 */
using System.CommandLine;
using System.Numerics;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Rendering.Gallery;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Commands;

/// <summary>The `gallery` subcommand: a window with every picture of the game; `--screenshot` saves the sheet and quits.</summary>
public static class GalleryCommand
{
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the sheet to FILE.png and quit.", HelpName = "FILE.png" };

    /// <summary>
    /// The help text and the test in Run both use SceneShot.Names, so a new name there is listed
    /// and accepted without a change here.
    /// </summary>
    private static readonly Option<string?> Shot = new("--shot") { Description = $"Instead of the sheet, a picture of the game itself (needs --screenshot), one of: {string.Join(", ", SceneShot.Names)}.", HelpName = "NAME" };

    private static readonly Option<double?> TextCheckOption = new("--text-check") { Description = "Instead of the sheet, lead the game through every screen at this text size (1, 1.25 or 1.5) and check that every label fits and none overlaps; exits 1 on a fault.", HelpName = "SCALE" };

    private static readonly Option<bool> ContrastCheckOption = new("--contrast-check") { Description = "Instead of the sheet, measure the drawn pictures: every label of every screen at 4.5:1 against what its text touches, every hazard's outline at 3:1 against each band's water, in normal vision and three colour-vision simulations; exits 1 on a fault." };

    public static Command Create()
    {
        var cmd = new Command("gallery", "Show every picture of the game on one labelled sheet.");
        cmd.Options.Add(Screenshot);
        cmd.Options.Add(Shot);
        cmd.Options.Add(TextCheckOption);
        cmd.Options.Add(ContrastCheckOption);
        // The contrast check wins over everything else: with --contrast-check and --text-check 1.5
        // together, only the contrast is measured.
        cmd.SetAction(pr => pr.GetValue(ContrastCheckOption) ? RunContrastCheck() : Run(pr.GetValue(Screenshot), pr.GetValue(Shot), pr.GetValue(TextCheckOption)));
        return cmd;
    }

    private static int RunContrastCheck()
    {
        // A null problem means the display can be used; otherwise the reason is printed and
        // InitWindow is never reached.
        if (Window.DisplayCheck.Problem() is { } none)
        {
            Console.Error.WriteLine("gallery: " + none);
            return Window.DisplayCheck.ExitCode;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // InitWindow reads the flags as it creates the window, so they must be set before it. The
        // window stays hidden but still supplies the graphics context that drawing needs.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(GallerySheet.Width / 4, GallerySheet.Height / 4, "Fathom contrast check");
        int faults = ContrastCheck.Run();
        CloseWindow();
        // The count is reduced to 0 or 1 because some systems keep only the low eight bits of an
        // exit code, where 256 faults would read as success.
        return faults == 0 ? 0 : 1;
    }

    public static int Run(string? screenshot, string? shot = null, double? textCheck = null)
    {
        // Comes before the other arguments are looked at, so a screenshot or shot given along with
        // a text size is ignored.
        if (textCheck is { } scale)
        {
            if (Window.DisplayCheck.Problem() is { } none)
            {
                Console.Error.WriteLine("gallery: " + none);
                return Window.DisplayCheck.ExitCode;
            }
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(ConfigFlags.HiddenWindow);
            InitWindow(GallerySheet.Width / 4, GallerySheet.Height / 4, "Fathom text check");
            int faults = TextCheck.Run(scale);
            CloseWindow();
            return faults == 0 ? 0 : 1;
        }
        // Tested before the display, so a wrong name returns 2 even on a machine without one. The
        // name must match exactly, including case.
        if (shot is not null && (screenshot is null || Array.IndexOf(SceneShot.Names, shot) < 0))
        {
            Console.Error.WriteLine($"gallery: --shot takes one of {string.Join(", ", SceneShot.Names)} and needs --screenshot FILE.png.");
            return 2;
        }
        if (Window.DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("gallery: " + noDisplay);
            return Window.DisplayCheck.ExitCode;
        }
        // Made absolute so that a bare "out.png" gains a folder to test. The folder is checked
        // now, before a window is opened for a picture that could not be saved.
        string? path = screenshot is null ? null : Path.GetFullPath(screenshot);
        if (path is not null && Path.GetDirectoryName(path) is { } dir && !Directory.Exists(dir))
        {
            Console.Error.WriteLine($"gallery: the folder of '{path}' does not exist.");
            return 2;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (path is not null) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(GallerySheet.Width / 2, GallerySheet.Height / 2, "Fathom gallery");
        SetTargetFPS(60);
        if (shot is not null)
        {
            // path cannot be null here, since a shot without a screenshot has already returned 2.
            // The result also serves as the exit code.
            int result = SceneShot.Take(shot, path!);
            if (result == 0) Console.WriteLine($"gallery: saved {path}");
            CloseWindow();
            return result;
        }
        // Created after InitWindow and disposed before CloseWindow, because its render texture
        // lives in the window's graphics context.
        var sheet = new GallerySheet();
        sheet.Load();
        int frames = 0;
        int code = 0;
        while (!WindowShouldClose())
        {
            // A fixed step instead of the measured time: the saved sheet shows the same moment on
            // a slow machine, 40 steps or about 0.67 seconds in.
            sheet.Render(1f / 60f);
            frames++;
            BeginDrawing();
            ClearBackground(Color.Black);
            // The smaller ratio fits the whole sheet and dest centres it. In a window as tall as
            // the sheet but twice as wide, s is min(2, 1) = 1 and a black bar half a sheet wide is
            // left on each side.
            float s = MathF.Min((float)GetRenderWidth() / GallerySheet.Width, (float)GetRenderHeight() / GallerySheet.Height);
            var dest = new Rectangle((GetRenderWidth() - GallerySheet.Width * s) / 2f, (GetRenderHeight() - GallerySheet.Height * s) / 2f, GallerySheet.Width * s, GallerySheet.Height * s);
            Blending.BeginCopy();
            // The source height is negative because a render texture is stored bottom row first;
            // without the flip the sheet would appear upside down.
            DrawTexturePro(sheet.Target.Texture, new Rectangle(0, 0, GallerySheet.Width, -GallerySheet.Height), dest, Vector2.Zero, 0f, Color.White);
            Blending.End();
            EndDrawing();
            // A few frames in, so every loop shows a moment of its motion.
            if (path is not null && frames >= 40)
            {
                // A failed save only sets the code, so the break below still leads through the
                // clean-up.
                if (!sheet.Save(path))
                {
                    Console.Error.WriteLine($"gallery: could not write '{path}'.");
                    code = 1;
                }
                else Console.WriteLine($"gallery: saved {path}");
                break;
            }
        }
        sheet.Dispose();
        CloseWindow();
        return code;
    }
}
