using Raylib_cs;

namespace Fathom.Desktop.Tests;

/// <summary>The gallery, for real: the built executable under a virtual X server, its sheet checked pixel by pixel.</summary>
public class GalleryTests
{
    private static (int Code, string Out) Run(string args, bool withDisplay, string? deepFrames = null)
    {
        var env = new Dictionary<string, string?>();
        if (deepFrames is not null) env["FATHOM_SHOT_DEEP"] = deepFrames;
        if (!withDisplay) env["DISPLAY"] = null;
        Window.DesktopProcess.Result r = Window.DesktopProcess.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), withDisplay, env, timeoutSeconds: 90);
        return (r.ExitCode, r.Stdout + r.Stderr);
    }

    /// <summary>Pixels of the bright outline colour in a picture.</summary>
    private static unsafe int BrightYellow(string png)
    {
        Image img = Raylib.LoadImage(png);
        try
        {
            Color* px = Raylib.LoadImageColors(img);
            try
            {
                int n = 0;
                for (int i = 0; i < img.Width * img.Height; i++)
                    if (px[i].R > 234 && px[i].G > 209 && px[i].B < 115) n++;
                return n;
            }
            finally { Raylib.UnloadImageColors(px); }
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void Bold_hazard_outlines_ring_the_hazards_of_the_same_moment_in_bright_yellow()
    {
        string plain = Path.Combine(Path.GetTempPath(), $"fathom-plain-{Environment.ProcessId}.png");
        string bold = Path.Combine(Path.GetTempPath(), $"fathom-bold-{Environment.ProcessId}.png");
        try
        {
            (int code, string output) = Run($"gallery --shot deep --screenshot {plain}", withDisplay: true);
            Assert.True(code == 0, output);
            (code, output) = Run($"gallery --shot outlines --screenshot {bold}", withDisplay: true);
            Assert.True(code == 0, output);
            int before = BrightYellow(plain), after = BrightYellow(bold);
            Assert.True(after > before + 200, $"{before} bright pixels without the outlines, {after} with them");
        }
        finally
        {
            File.Delete(plain);
            File.Delete(bold);
        }
    }

    [Fact]
    public void At_150_percent_text_every_screen_fits_its_labels_without_overlap()
    {
        (int code, string output) = Run("gallery --text-check 1.5", withDisplay: true);
        Assert.True(code == 0, output);
        Assert.Contains("every label fits, none overlaps", output);
        // Every screen was reached, and the text grew on each.
        foreach (string screen in new[] { "menu", "settings, ControlsTab", "shop, Standard", "personal page", "mystery map", "tutorial, page 3", "pause", "resume countdown", "continue offer", "result" })
            Assert.Contains($"gallery: {screen}: ", output);
    }

    [Fact]
    public void Every_label_and_every_hazard_stands_out_in_the_drawn_pictures()
    {
        (int code, string output) = Run("gallery --contrast-check", withDisplay: true);
        Assert.True(code == 0, output);
        Assert.Contains("every label at 4.5:1 or more, every hazard's outline at 3:1 or more", output);
        // Every screen's labels and every band's hazards were measured, not skipped.
        foreach (string screen in new[] { "menu", "settings, ControlsTab", "shop, Standard", "tutorial, page 1", "pause", "continue offer", "result", "records" })
            Assert.Matches($"gallery: {System.Text.RegularExpressions.Regex.Escape(screen)}: \\d+ labels measured", output);
        foreach (string band in new[] { "1", "1.5", "2", "2.5", "3", "3.5" })
            Assert.Matches($"gallery: band {System.Text.RegularExpressions.Regex.Escape(band)} \\(at -?\\d+\\): \\d+ hazards", output);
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
                Assert.Equal(2580, img.Height);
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

    /// <summary>Per pixel, the largest difference of a colour channel between two pictures of one size.</summary>
    private static unsafe int[] Differences(string a, string b)
    {
        Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            Color* pa = Raylib.LoadImageColors(ia), pb = Raylib.LoadImageColors(ib);
            try
            {
                var d = new int[ia.Width * ia.Height];
                for (int i = 0; i < d.Length; i++)
                    d[i] = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                return d;
            }
            finally
            {
                Raylib.UnloadImageColors(pa);
                Raylib.UnloadImageColors(pb);
            }
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    /// <summary>
    /// A screen over the dive is drawn the fast way (the world and what lies under the curtain at a third, kept while
    /// the game stands still; labels as kept pictures; a card's middle filled once) and must look as it does with
    /// every layer drawn whole: the labels and cards pixel for pixel, the dimmed world under them all but the same.
    /// The menu has no curtain; its labels are drawn from the plain copies of their kept pictures, which must match too.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("tutorial")]
    [InlineData("ad")]
    [InlineData("result")]
    public void A_screen_over_the_dive_looks_as_it_does_drawn_layer_by_layer(string shot)
    {
        string fast = Path.Combine(Path.GetTempPath(), $"fathom-fast-{shot}-{Environment.ProcessId}.png");
        string plain = Path.Combine(Path.GetTempPath(), $"fathom-plain-{shot}-{Environment.ProcessId}.png");
        try
        {
            var env = new Dictionary<string, string?> { ["FATHOM_SHOT_FULL"] = "1" };
            Window.DesktopProcess.Result r = Window.DesktopProcess.Run(["gallery", "--shot", shot, "--screenshot", fast], true, env, timeoutSeconds: 90);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            env["FATHOM_SHOT_PLAIN"] = "1";
            r = Window.DesktopProcess.Run(["gallery", "--shot", shot, "--screenshot", plain], true, env, timeoutSeconds: 90);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            int[] d = Differences(fast, plain);
            int seen = d.Count(x => x > 6), glaring = d.Count(x => x > 40);
            // A label picture out of place by a pixel, flipped or blended wrong changes thousands of pixels by far more.
            Assert.True(seen < d.Length / 200, $"{seen} of {d.Length} pixels differ by more than 6 levels");
            Assert.True(glaring < d.Length / 5000, $"{glaring} of {d.Length} pixels differ by more than 40 levels");
        }
        finally
        {
            File.Delete(fast);
            File.Delete(plain);
        }
    }

    [Fact]
    public void A_picture_of_the_game_in_the_deep_is_drawn_without_allocating()
    {
        string png = Path.Combine(Path.GetTempPath(), $"fathom-deep-{Environment.ProcessId}.png");
        try
        {
            (int code, string output) = Run($"gallery --shot deep --screenshot {png}", withDisplay: true, deepFrames: "90");
            Assert.True(code == 0, output);
            Image img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(540, img.Width);
                Assert.Equal(960, img.Height);
            }
            finally { Raylib.UnloadImage(img); }
            // Every sprite the real scene asks for has a picture.
            Assert.DoesNotContain("no picture for sprite", output);
            // The shot draws frames of the real game scene and measures them; a frame of drawing allocates nothing.
            Assert.Matches(@"deep: drawing a frame took [\d.]+ ms and allocated 0 bytes \((\d{2,}) renderers\)", output);
        }
        finally
        {
            if (File.Exists(png)) File.Delete(png);
        }
    }

    [Theory]
    [InlineData("gallery --shot nowhere --screenshot x.png")]
    [InlineData("gallery --shot deep")]
    public void A_bad_shot_is_refused_with_the_choices(string args)
    {
        (int code, string output) = Run(args, withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("menu, shallow, deep, map", output);
    }

    [Fact]
    public void Help_names_every_shot_the_gallery_takes()
    {
        (int code, string output) = Run("gallery --help", withDisplay: false);
        Assert.Equal(0, code);
        string flat = string.Join(" ", output.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries));
        foreach (string name in Fathom.Desktop.Rendering.Gallery.SceneShot.Names) Assert.Contains(name, flat);
        Assert.Contains("menu-focus", flat);
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_crashing()
    {
        (int code, string output) = Run("gallery", withDisplay: false);
        Assert.Equal(2, code); // as the game's own window: no display is a usage problem, not a crash
        Assert.Contains("graphical display", output);
        Assert.Contains("xvfb-run", output);
    }
}
