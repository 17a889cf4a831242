using System.Diagnostics;
using Raylib_cs;

namespace Fathom.Desktop.Tests;

/// <summary>The gallery, for real: the built executable under a virtual X server, its sheet checked pixel by pixel.</summary>
public class GalleryTests
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, "Fathom.Desktop.dll");

    /// <summary>
    /// Runs under its own virtual display. Parallel "xvfb-run -a" calls (other tests, other checkouts) can race for
    /// a display number, so each try asks for a random one and a lost race is tried again.
    /// </summary>
    private static (int Code, string Out) Run(string args, bool withDisplay, int timeoutMs = 90_000)
    {
        for (int attempt = 1; ; attempt++)
        {
            (int code, string output) = RunOnce(args, withDisplay, timeoutMs);
            bool lostRace = withDisplay && code != 0 && (output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("Server is already active", StringComparison.Ordinal));
            if (!lostRace || attempt == 3) return (code, output);
        }
    }

    private static (int Code, string Out) RunOnce(string args, bool withDisplay, int timeoutMs)
    {
        var psi = new ProcessStartInfo(withDisplay ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withDisplay)
        {
            string server = Random.Shared.Next(300, 900).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (string a in new[] { "-n", server, "-s", "-screen 0 1280x1024x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.ArgumentList.Add(Executable);
            psi.Environment.Remove("DISPLAY");
        }
        foreach (string a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("gallery did not finish: " + args);
        }
        return (p.ExitCode, so.Result + se.Result);
    }

    [Fact]
    public unsafe void The_sheet_is_rich_and_nothing_on_it_is_blank()
    {
        string png = Path.Combine(Path.GetTempPath(), $"fathom-gallery-{Environment.ProcessId}.png");
        try
        {
            (int code, string output) = Run($"gallery --screenshot {png}", withDisplay: true);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(png), output);

            // Image loading in raylib needs no window.
            Image img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(2160, img.Width);
                Assert.Equal(1900, img.Height);
                Color* px = Raylib.LoadImageColors(img);
                try
                {
                    var all = new HashSet<int>();
                    const int tiles = 12;
                    int tw = img.Width / tiles, th = img.Height / tiles, busy = 0;
                    for (int ty = 0; ty < tiles; ty++)
                        for (int tx = 0; tx < tiles; tx++)
                        {
                            var local = new HashSet<int>();
                            for (int y = ty * th; y < (ty + 1) * th; y += 2)
                                for (int x = tx * tw; x < (tx + 1) * tw; x += 2)
                                {
                                    Color c = px[y * img.Width + x];
                                    int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                                    local.Add(key);
                                    all.Add(key);
                                }
                            if (local.Count >= 24) busy++;
                        }
                    Assert.True(all.Count > 3000, $"only {all.Count} distinct colours on the sheet");
                    Assert.True(busy >= tiles * tiles * 8 / 10, $"only {busy} of {tiles * tiles} regions of the sheet have something drawn");
                }
                finally { Raylib.UnloadImageColors(px); }
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
        }
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_crashing()
    {
        (int code, string output) = Run("gallery", withDisplay: false, 30_000);
        Assert.Equal(1, code);
        Assert.Contains("no display", output);
    }
}
