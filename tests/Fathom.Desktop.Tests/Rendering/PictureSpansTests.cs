using Fathom.Desktop.Rendering.Pictures;

namespace Fathom.Desktop.Tests.Rendering;

public class PictureSpansTests
{
    private const int W = 100, H = PictureSpans.BandRows;

    /// <summary>Two frames side by side; frame 0 has texels in the given column ranges (on one row each), frame 1 is full.</summary>
    private static byte[] Texture((int From, int To, int Channel)[] used)
    {
        var px = new byte[2 * W * H * 4];
        int row = 0;
        foreach ((int from, int to, int ch) in used)
        {
            row = (row + 7) % H;
            for (int x = from; x < to; x++) px[(row * 2 * W + x) * 4 + ch] = 1;
        }
        for (int x = 0; x < W; x++) px[(3 * 2 * W + W + x) * 4 + 3] = 255;
        return px;
    }

    private const int M = PictureSpans.Margin;

    public static TheoryData<string, (int, int, int)[], int, int> Bands => new()
    {
        { "all clear: nothing to draw", [], 0, W },
        { "walls on both sides: the gap between them, less the margin", [(0, 11, 3), (80, 100, 3)], 11 + M, 80 - M },
        { "colour without alpha still counts (additive light)", [(10, 11, 0), (80, 81, 2)], 11 + M, 80 - M },
        { "a gap reaching the right edge keeps that edge", [(30, 31, 3)], 31 + M, W },
        { "a gap reaching the left edge keeps that edge", [(60, 61, 3)], 0, 60 - M },
        { "the widest of two gaps wins", [(0, 5, 3), (20, 21, 3), (90, 100, 3)], 21 + M, 90 - M },
        { "a gap no wider than both margins is no gap", [(0, 40, 3), (40 + 2 * M, 100, 3)], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Finds_the_widest_clear_run_of_a_band(string why, (int, int, int)[] used, int start, int end)
    {
        // The full second frame proves each frame reads only its own cell.
        PictureSpans s = PictureSpans.Find(Texture(used), 2 * W, W, H, 2, 2, 1);
        Assert.True(s.Gap(0, 0) == (start, end), $"{why}: got {s.Gap(0, 0)}");
        Assert.Equal((0, 0), s.Gap(1, 0));
    }

    [Fact]
    public void A_texel_just_past_a_band_edge_narrows_that_band_too()
    {
        // Two bands; a texel in the first row of the second one is within the first band's filter reach.
        const int rows = 2 * PictureSpans.BandRows;
        var px = new byte[W * rows * 4];
        px[(PictureSpans.BandRows * W + 30) * 4 + 3] = 255;
        PictureSpans s = PictureSpans.Find(px, W, W, rows, 1, 1, 1);
        Assert.Equal(2, s.Bands);
        Assert.Equal((PictureSpans.BandRows, rows), s.BandRowsOf(1));
        Assert.Equal((31 + M, W), s.Gap(0, 0));
        Assert.Equal((31 + M, W), s.Gap(0, 1));
    }
}
