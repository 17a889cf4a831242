namespace Fathom.Desktop.Rendering.Pictures;

/// <summary>
/// Where a large picture is empty. The scenery layers (walls, backdrop rocks, parallax frames) are screen-sized
/// quads that are open water in the middle, and software GL pays for every pixel a quad covers, clear or not. So
/// each frame is cut into bands of rows, and for each band the widest run of fully clear columns is kept: drawing
/// the band as the parts either side of that gap leaves the picture exactly as it was (a clear premultiplied texel
/// blends to nothing) at a fraction of the pixels.
/// </summary>
internal sealed class PictureSpans
{
    /// <summary>Texture rows per band.</summary>
    public const int BandRows = 32;

    /// <summary>Clear texels kept either side of a gap, for the bilinear filter's reach into its neighbours.</summary>
    public const int Margin = 2;

    /// <summary>Pictures smaller than this many texels a frame are drawn whole: the saving would not pay for the calls.</summary>
    public const int MinFrameArea = 256 * 256;

    private readonly short[] _gaps;

    private PictureSpans(int frameWidth, int frameHeight, int bands, short[] gaps)
    {
        FrameWidth = frameWidth;
        FrameHeight = frameHeight;
        Bands = bands;
        _gaps = gaps;
    }

    public int FrameWidth { get; }

    public int FrameHeight { get; }

    public int Bands { get; }

    /// <summary>Texture rows of a band, counted from the frame's first stored row.</summary>
    public (int First, int End) BandRowsOf(int band) => (band * BandRows, Math.Min(FrameHeight, (band + 1) * BandRows));

    /// <summary>
    /// The clear gap of a band as frame columns [Start, End): nothing needs drawing there. Start == End when the
    /// band has no gap; Start 0 and End FrameWidth when the whole band is clear.
    /// </summary>
    public (int Start, int End) Gap(int frame, int band)
    {
        int i = (frame * Bands + band) * 2;
        return (_gaps[i], _gaps[i + 1]);
    }

    /// <summary>
    /// Finds the gaps of every frame of an atlas texture read back as RGBA bytes (row 0 = the texture's first row).
    /// Frames sit in a grid of <paramref name="columns"/> by <paramref name="rows"/> cells, each
    /// <paramref name="frameWidth"/> x <paramref name="frameHeight"/> texels; frame f's cell is column f % columns of
    /// stored row rows - 1 - f / columns (the atlas keeps its textures upside down).
    /// </summary>
    public static PictureSpans Find(ReadOnlySpan<byte> rgba, int textureWidth, int frameWidth, int frameHeight, int frames, int columns, int rows)
    {
        int bands = (frameHeight + BandRows - 1) / BandRows;
        var gaps = new short[frames * bands * 2];
        Span<bool> used = frameWidth <= 4096 ? stackalloc bool[frameWidth] : new bool[frameWidth];
        for (int f = 0; f < frames; f++)
        {
            int x0 = f % columns * frameWidth, y0 = (rows - 1 - f / columns) * frameHeight;
            for (int b = 0; b < bands; b++)
            {
                // Rows a texel beyond the band too: the filter reads across its edges.
                int r0 = Math.Max(0, b * BandRows - 1), r1 = Math.Min(frameHeight, (b + 1) * BandRows + 1);
                used.Clear();
                for (int r = r0; r < r1; r++)
                {
                    int row = ((y0 + r) * textureWidth + x0) * 4;
                    for (int x = 0; x < frameWidth; x++)
                    {
                        int p = row + x * 4;
                        if ((rgba[p] | rgba[p + 1] | rgba[p + 2] | rgba[p + 3]) != 0) used[x] = true;
                    }
                }
                (int start, int end) = WidestClearRun(used);
                // Shrink the gap by the margin, except where it reaches the frame's edge (nothing lies beyond).
                if (start > 0) start += Margin;
                if (end < frameWidth) end -= Margin;
                if (end <= start) start = end = 0;
                int i = (f * bands + b) * 2;
                gaps[i] = (short)start;
                gaps[i + 1] = (short)end;
            }
        }
        return new PictureSpans(frameWidth, frameHeight, bands, gaps);
    }

    private static (int Start, int End) WidestClearRun(ReadOnlySpan<bool> used)
    {
        int bestStart = 0, bestLength = 0, runStart = -1;
        for (int x = 0; x <= used.Length; x++)
        {
            bool clear = x < used.Length && !used[x];
            if (clear)
            {
                if (runStart < 0) runStart = x;
                continue;
            }
            if (runStart >= 0 && x - runStart > bestLength)
            {
                bestStart = runStart;
                bestLength = x - runStart;
            }
            runStart = -1;
        }
        return (bestStart, bestStart + bestLength);
    }
}
