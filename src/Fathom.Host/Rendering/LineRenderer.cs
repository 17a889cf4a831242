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
}
