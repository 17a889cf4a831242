/*
 * Builds user-interface objects in code, each on the UI layer with a `UiRect` that places it.
 * `Canvas` makes the root; `Box` and `Stretched` hang children under a parent, and `Label` and
 * `Button` start from a `Box` and add their components to it. `Panel` creates no object but gives
 * an existing one its backing. Nothing is kept between calls, so a parent must exist before its
 * children are built.
 */
using System.Numerics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Content.Scenes;

/// <summary>Small builders for the shop's, the pause panel's and the upgrades scene's user interface.</summary>
internal static class ShopUi
{
    /// <summary>
    /// The fourth number is alpha: at 230 of 255, about a tenth of what lies behind shows through.
    /// </summary>
    public static readonly Rgba Sheet = new(8, 30, 52, 230);
    public static readonly Rgba Card = new(16, 52, 84, 235);
    public static readonly Rgba Gold = new(255, 196, 64);
    /// <summary>
    /// Caption colour of "primary" buttons; `MapSceneContext.Button` writes the same values out, so
    /// change both together.
    /// </summary>
    public static readonly Rgba Ink = new(24, 30, 44);
    public static readonly Rgba Foam = new(214, 240, 255);

    public static SceneObject Canvas(GameHost host, string name, int sortOrder)
    {
        SceneObject o = host.CreateObject(name);
        o.Layer = Core.Layers.Ui;
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    /// <summary>
    /// `offset` is measured from the anchor: the upgrades title bar, at (0.5, 1) with (0, -40), is
    /// moved down from the top centre.
    /// </summary>
    public static SceneObject Box(GameHost host, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        SceneObject o = host.CreateObject(name, parent);
        o.Layer = Core.Layers.Ui;
        o.AddComponent<UiRect>(r => r.At(anchor, offset, size));
        return o;
    }

    public static SceneObject Stretched(GameHost host, SceneObject parent, string name, float inset = 0f)
    {
        SceneObject o = host.CreateObject(name, parent);
        o.Layer = Core.Layers.Ui;
        o.AddComponent<UiRect>(r => r.Stretch(inset));
        return o;
    }

    public static Panel Panel(SceneObject o, Rgba color, float corner = 24f)
    {
        return o.AddComponent<Panel>(p =>
        {
            p.Color = color;
            p.CornerRadius = corner;
        });
    }

    /// <summary>
    /// `size` is the font size; `box` is the area the text wraps in.
    /// </summary>
    public static TextLabel Label(GameHost host, SceneObject parent, string name, string text, int size, Vector2 anchor, Vector2 offset, Vector2 box, bool bold = false)
    {
        SceneObject o = Box(host, parent, name, anchor, offset, box);
        return o.AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Bold = bold;
            l.Wrap = true;
        });
    }

    /// <summary>A button with its caption on the same object, as every button of the game carries it.</summary>
    public static Button Button(GameHost host, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, string style = "primary", string icon = "", int fontSize = 52)
    {
        SceneObject o = Box(host, parent, name, anchor, offset, size);
        Button b = o.AddComponent<Button>(b =>
        {
            b.Style = style;
            b.Icon = icon;
        });
        // An empty caption adds no `TextLabel`, so code that looks for one on such a button finds
        // none.
        if (caption.Length > 0)
        {
            o.AddComponent<TextLabel>(l =>
            {
                l.Text = caption;
                l.FontSize = fontSize;
                l.Bold = true;
                l.Shadow = false;
                // The match is exact and case-sensitive; any other style gets white.
                l.Color = style == "primary" ? Ink : Rgba.White;
            });
        }
        // Returned with no click bound; the caller does that with `Bind`.
        return b;
    }
}
