using System.Numerics;

namespace Fathom.Host.Rendering;

/// <summary>A polyline; points are in the object's local space unless <see cref="UseWorldSpace"/>.</summary>
public sealed class LineRenderer : Renderable
{
    public Vector3[] Points { get; set; } = [];

    public bool UseWorldSpace { get; set; }

    public float Width { get; set; } = 0.1f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Look of the line for the backend ("laser", "rope", ...).</summary>
    public string Style { get; set; } = "plain";

    /// <summary>Text written just above the line's first point (empty for none).</summary>
    public string Label { get; set; } = "";

    /// <summary>Height of the label's letters in world units.</summary>
    public float LabelSize { get; set; } = 0.4f;

    // A kept template copy: the line its recipe gave (the points array is the recipe's own; nothing changes it).
    private (Vector3[] Points, bool World, float Width, Rgba Color, string Style, string Label, float LabelSize) _built = ([], false, 0f, default, "", "", 0f);

    protected internal override bool Reusable => true;

    private protected override void KeepLook() => _built = (Points, UseWorldSpace, Width, Color, Style, Label, LabelSize);

    private protected override void RestoreLook() => (Points, UseWorldSpace, Width, Color, Style, Label, LabelSize) = _built;
}
