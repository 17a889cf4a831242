using System.Numerics;
using Fathom.Desktop.Window;

namespace Fathom.Desktop.Tests.Window;

public class LetterboxTests
{
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f)]          // exact fit: no bars
    [InlineData(540, 960, 0f, 0f, 0.5f)]
    [InlineData(1920, 1080, 656.25f, 0f, 0.5625f)] // landscape: bars left and right
    [InlineData(1000, 1000, 218.75f, 0f, 0.5208333f)]
    [InlineData(600, 1400, 0f, 166.6667f, 0.5555556f)] // tall: bars above and below
    public void The_portrait_screen_is_centred_and_maps_corners_with_the_origin_bottom_left(int w, int h, float x, float y, float scale)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(x, lb.X, 2);
        Assert.Equal(y, lb.Y, 2);
        Assert.Equal(scale, lb.Scale, 4);

        // The window's top-left corner of the picture is the logical top-left: (0, 1920).
        AssertNear(new Vector2(0, 1920), lb.WindowToLogical(new Vector2(lb.X, lb.Y)));
        AssertNear(new Vector2(1080, 0), lb.WindowToLogical(new Vector2(lb.X + lb.Width, lb.Y + lb.Height)));
        AssertNear(new Vector2(540, 960), lb.WindowToLogical(new Vector2(w / 2f, h / 2f)));
        // A point in a bar lies outside the logical screen, so it can hit no button.
        if (x > 0) Assert.True(lb.WindowToLogical(new Vector2(x / 2f, h / 2f)).X < 0);
        if (y > 0) Assert.True(lb.WindowToLogical(new Vector2(w / 2f, y / 2f)).Y > 1920);
        // And back.
        AssertNear(new Vector2(123, 456), lb.WindowToLogical(lb.LogicalToWindow(new Vector2(123, 456))));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
