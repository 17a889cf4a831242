using System.Numerics;

namespace Fathom.Desktop.Rendering;

/// <summary>Maps world units (y up) to target pixels (y down) for one camera placement.</summary>
internal readonly struct View
{
    public View(Vector2 centre, float pixelsPerUnit, float width, float height)
    {
        Centre = centre;
        PixelsPerUnit = pixelsPerUnit;
        Width = width;
        Height = height;
    }

    public Vector2 Centre { get; }
    public float PixelsPerUnit { get; }
    public float Width { get; }
    public float Height { get; }

    public Vector2 ToScreen(Vector2 world) =>
        new((world.X - Centre.X) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (world.Y - Centre.Y) * PixelsPerUnit);

    /// <summary>World y at a target pixel row.</summary>
    public float WorldY(float screenY) => Centre.Y + (Height * 0.5f - screenY) / PixelsPerUnit;

    public float TopY => WorldY(0f);
    public float BottomY => WorldY(Height);
}
