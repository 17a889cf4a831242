/*
 * Paints the icon once for each entry of Sizes in a hidden raylib window, exports every picture as
 * a PNG file, and keeps the bytes read back from those files. Once the window is closed, IconFiles
 * packs the same bytes into the .ico and .icns containers. The folder and the display are checked
 * before the window opens. The exit code is 2 for a blank or unusable folder, the display check's
 * own code when there is no display, 1 when a PNG cannot be exported, and otherwise 0.
 */
using System.CommandLine;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Game.Content.Art;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fathom.Desktop.Commands;

/// <summary>
/// The `icon DIR` subcommand: paints the game's icon with its own picture code at every size the desktops want and
/// writes fathom-N.png, fathom.ico and fathom.icns (the release script packs them).
/// </summary>
public static class IconCommand
{
    /// <summary>Square sizes written as PNG files: the hicolor theme's and the macOS bundle's.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    private static readonly Argument<string> Folder = new("DIR") { Description = "Folder to write the icon files into (made if missing)." };

    public static Command Create()
    {
        var cmd = new Command("icon", "Paint the game's icon and write it as PNG files, fathom.ico and fathom.icns.");
        cmd.Arguments.Add(Folder);
        cmd.SetAction(pr => Run(pr.GetValue(Folder)!, Console.Out, Console.Error));
        return cmd;
    }

    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            stderr.WriteLine("icon: give the folder to write into.");
            return 2;
        }
        if (Window.DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine("icon: " + noDisplay);
            return Window.DisplayCheck.ExitCode;
        }
        string dir = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"icon: cannot use the folder {dir}: {e.Message}");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the flags when it creates the window, so this must come before InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "Fathom icon");
        var pngs = new Dictionary<int, byte[]>();
        try
        {
            // The atlas is disposed on leaving the try block, before the finally closes the window
            // and its graphics context.
            using var atlas = new PictureAtlas();
            foreach (int size in Sizes)
            {
                // The image holds native memory that the garbage collector does not free, so it is
                // unloaded before the result is tested and the early return cannot leak it.
                Image img = atlas.PaintImage(IconPictures.Recipe(size));
                string path = Path.Combine(dir, $"fathom-{size}.png");
                bool ok = ExportImage(img, path);
                UnloadImage(img);
                if (!ok)
                {
                    stderr.WriteLine($"icon: could not write {path}.");
                    return 1;
                }
                pngs[size] = File.ReadAllBytes(path);
            }
        }
        finally
        {
            CloseWindow();
        }
        // Each size that IconFiles lists must also be in Sizes, or the lookup in pngs throws. One
        // PNG may serve several entries: ic08 and ic13 both take pngs[256].
        File.WriteAllBytes(Path.Combine(dir, "fathom.ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "fathom.icns"), IconFiles.Icns(IconFiles.IcnsEntries.Select(e => (e.Type, pngs[e.Size])).ToList()));
        stdout.WriteLine($"icon: wrote {Sizes.Length} PNG sizes, fathom.ico and fathom.icns to {dir}");
        return 0;
    }
}
