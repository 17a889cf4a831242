namespace Fathom.Host.Rendering;

/// <summary>A soft round light around its object.</summary>
public sealed class Light : Renderable
{
    public float Intensity { get; set; } = 1f;

    /// <summary>Radius in world units.</summary>
    public float Radius { get; set; } = 4f;

    public Rgba Color { get; set; } = new(255, 244, 214);

    /// <summary>A lamp: in the dark it also throws a beam ahead, along its object's downward direction.</summary>
    public bool Beam { get; set; }
}
