using Fathom.Host.Rendering;

namespace Fathom.Host.UI;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A named picture filling its rect, optionally only partly (a countdown ring).</summary>
public sealed class Image : UiElement
{
    public string Sprite { get; set; } = "";

    public Rgba Color { get; set; } = Rgba.White;

    private float _fill = 1f;

    /// <summary>0..1 of the picture shown.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod Fill { get; set; } = FillMethod.Radial;

    /// <summary>Keeps the picture's square shape inside a non-square rect.</summary>
    public bool PreserveAspect { get; set; } = true;
}
