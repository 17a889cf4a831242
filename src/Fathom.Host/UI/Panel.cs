using Fathom.Host.Rendering;

namespace Fathom.Host.UI;

/// <summary>A filled rectangle (or a named picture) behind other elements.</summary>
public sealed class Panel : UiElement
{
    public Rgba Color { get; set; } = new(8, 30, 52, 220);

    /// <summary>A named picture drawn instead of the plain fill, or empty.</summary>
    public string Sprite { get; set; } = "";

    public float CornerRadius { get; set; } = 24f;

    public Rgba Outline { get; set; } = Rgba.Clear;

    public float OutlineWidth { get; set; } = 3f;
}
