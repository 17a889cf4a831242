using Fathom.Desktop.Window;

namespace Fathom.Desktop.Tests.Window;

public class WindowBarsTests
{
    /// <summary>
    /// Only the bars are cleared each frame, so a pixel the picture does not surely cover must lie in a bar (or it
    /// would show an old frame), and no bar may reach deep into the picture (that would be the whole clear again).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)] // the picture is the window: nothing to clear
    [InlineData(956, 1700)]  // a sub-pixel strip at one side
    [InlineData(1920, 1080)] // bars left and right
    [InlineData(600, 1400)]  // above and below
    [InlineData(1001, 1777)]
    [InlineData(3, 5)]       // smaller than a bar's overlap
    public void Bars_cover_every_pixel_the_picture_leaves_and_little_more(int w, int h)
    {
        var lb = Letterbox.Fit(w, h);
        Span<WindowRenderer.BarRect> bars = stackalloc WindowRenderer.BarRect[4];
        int n = WindowRenderer.Bars(lb, w, h, bars);
        int left = (int)MathF.Ceiling(lb.X), right = (int)MathF.Floor(lb.X + lb.Width);
        int top = (int)MathF.Ceiling(lb.Y), bottom = (int)MathF.Floor(lb.Y + lb.Height);
        long barArea = 0;
        for (int i = 0; i < n; i++)
        {
            WindowRenderer.BarRect b = bars[i];
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Width > 0 && b.Height > 0 && b.X + b.Width <= w && b.Y + b.Height <= h, $"bar {b} outside {w}x{h}");
            barArea += (long)b.Width * b.Height;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x >= left && x < right && y >= top && y < bottom) continue;
                bool inBar = false;
                for (int i = 0; i < n && !inBar; i++)
                    inBar = x >= bars[i].X && x < bars[i].X + bars[i].Width && y >= bars[i].Y && y < bars[i].Y + bars[i].Height;
                Assert.True(inBar, $"pixel ({x}, {y}) of {w}x{h} is neither picture nor bar");
            }
        long outside = (long)w * h - (long)Math.Max(0, right - left) * Math.Max(0, bottom - top);
        Assert.True(barArea <= outside + 4L * (w + h), $"bars cover {barArea} pixels where {outside} lie outside the picture");
        if (lb.X <= 0f && lb.Y <= 0f && lb.X + lb.Width >= w && lb.Y + lb.Height >= h) Assert.Equal(0, n);
    }
}
