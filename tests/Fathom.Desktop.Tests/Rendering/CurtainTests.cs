using System.Numerics;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Rendering.Pictures;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>
/// A screen's curtain lets the world under it be drawn coarse (or not at all): only a panel that really hides all
/// under it, square and over the whole screen and dark enough, may count, and the topmost such wins.
/// </summary>
public class CurtainTests
{
    private readonly HeadlessHost _h = new();
    private readonly UiDrawer _ui = new(new PictureAtlas(), new FontBook());

    private SceneObject CanvasOf(int sort)
    {
        SceneObject c = _h.Host.CreateObject("Canvas" + sort);
        c.AddComponent<Canvas>(k => k.SortOrder = sort);
        c.AddComponent<UiRect>().Stretch();
        return c;
    }

    private static Panel Sheet(SceneObject parent, byte alpha, float radius = 0f, Vector2? size = null)
    {
        SceneObject o = parent.Host.CreateObject("Sheet", parent);
        if (size is { } s) o.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        else o.AddComponent<UiRect>().Stretch();
        return o.AddComponent<Panel>(p => { p.Color = new Rgba(4, 18, 34, alpha); p.CornerRadius = radius; });
    }

    private UiDrawer.Curtain Find()
    {
        _h.RunFrames(1);
        return _ui.FindCurtain(_h.Host, _h.Host.Input.ScreenWidth, _h.Host.Input.ScreenHeight, SceneRenderer.HeavyCurtain);
    }

    [Theory]
    [InlineData(210, 0f, 0f, 0f, true, false)]      // the continue offer's dim
    [InlineData(190, 0f, 0f, 0f, true, false)]      // the tutorial's, the lightest over the dive
    [InlineData(255, 0f, 0f, 0f, true, true)]       // an opaque sheet hides the world
    [InlineData(150, 0f, 0f, 0f, false, false)]     // too light: the world shows through it
    [InlineData(236, 40f, 0f, 0f, false, false)]    // rounded corners leave the world showing there
    [InlineData(236, 0f, 940f, 1240f, false, false)] // a card, not the whole screen
    public void Only_a_dark_square_full_screen_panel_is_a_curtain(byte alpha, float radius, float w, float h, bool found, bool opaque)
    {
        SceneObject canvas = CanvasOf(0);
        Sheet(canvas, alpha, radius, w > 0f ? new Vector2(w, h) : null);
        UiDrawer.Curtain c = Find();
        Assert.Equal(found, c.Found);
        Assert.Equal(opaque, c.Found && c.Opaque);
    }

    [Fact]
    public void The_topmost_curtain_counts_and_a_hidden_one_does_not()
    {
        SceneObject under = CanvasOf(0);
        Panel low = Sheet(under, 210);
        SceneObject card = CanvasOf(1000);
        Sheet(card, 240);
        UiDrawer.Curtain both = Find();
        Assert.True(both.Found);
        Assert.Equal(240 / 255f, both.Alpha, 3);

        card.SetActive(false);
        UiDrawer.Curtain lower = Find();
        Assert.True(lower.Found);
        Assert.Equal(210 / 255f, lower.Alpha, 3);
        // The sheet over it is later in the drawing order: what lies under the ad's curtain includes the offer.
        Assert.True(both.Order > lower.Order);

        low.Enabled = false;
        Assert.False(Find().Found);
    }
}
