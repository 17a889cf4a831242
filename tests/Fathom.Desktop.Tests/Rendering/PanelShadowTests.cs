using Fathom.Desktop.Rendering;
using Raylib_cs;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>A square panel over its drop shadow is drawn as one colour where both lie: it must look as the two did.</summary>
public class PanelShadowTests
{
    // Straight-alpha "over", as the interface blends: colour by the source's alpha, alpha by one minus it.
    private static (float R, float G, float B, float A) Over((float R, float G, float B, float A) dst, Color c)
    {
        float a = c.A / 255f;
        return (c.R * a + dst.R * (1f - a), c.G * a + dst.G * (1f - a), c.B * a + dst.B * (1f - a), a + dst.A * (1f - a));
    }

    [Theory]
    [InlineData(0, 8, 20, 90, 6, 28, 50, 236)]     // a screen over its shadow
    [InlineData(0, 8, 20, 90, 4, 18, 34, 210)]     // the continue offer
    [InlineData(0, 8, 20, 45, 250, 236, 200, 255)] // an opaque card, faded in half-way
    [InlineData(0, 8, 20, 0, 6, 28, 50, 161)]      // no shadow left (faded out)
    [InlineData(200, 10, 10, 255, 6, 28, 50, 1)]   // an opaque shadow under an all but clear panel
    public void One_colour_composes_as_the_shadow_and_the_panel_over_it(byte sr, byte sg, byte sb, byte sa, byte pr, byte pg, byte pb, byte pa)
    {
        var shadow = new Color(sr, sg, sb, sa);
        var panel = new Color(pr, pg, pb, pa);
        Color both = UiDrawer.OverTwice(shadow, panel);
        foreach (var dst in new[] { (0f, 0f, 0f, 1f), (38f, 150f, 186f, 1f), (255f, 255f, 255f, 1f), (120f, 40f, 200f, 0.5f) })
        {
            var twice = Over(Over(dst, shadow), panel);
            var once = Over(dst, both);
            Assert.True(MathF.Abs(twice.R - once.R) <= 1.5f && MathF.Abs(twice.G - once.G) <= 1.5f && MathF.Abs(twice.B - once.B) <= 1.5f,
                $"over {dst}: {twice} drawn twice, {once} once");
            Assert.True(MathF.Abs(twice.A - once.A) <= 1f / 255f + 1e-4f, $"alpha over {dst}: {twice.A} twice, {once.A} once");
        }
    }
}
