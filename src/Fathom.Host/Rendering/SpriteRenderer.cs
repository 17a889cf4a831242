using System.Numerics;

namespace Fathom.Host.Rendering;

/// <summary>A picture by name, drawn centred on its object with <see cref="Size"/> world units at scale 1.</summary>
public sealed class SpriteRenderer : Renderable
{
    public string Sprite { get; set; } = "";

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Rgba Color { get; set; } = Rgba.White;

    public bool FlipX { get; set; }

    /// <summary>Animation phase offset, so copies of one creature do not move in step.</summary>
    public float Phase { get; set; }

    /// <summary>Treasure: a soft warm light shows it through the dark of the deep.</summary>
    public bool Glints { get; set; }

    /// <summary>A creature's own light: in the dark it wears a halo of this colour (clear for none).</summary>
    public Rgba Glow { get; set; } = Rgba.Clear;

    /// <summary>Underwater scenery that rides with the view: never drawn above the water line.</summary>
    public bool ClipAtSurface { get; set; }

    /// <summary>
    /// Soft scenery far behind the play (the water's shade, the rock walls, the parallax frames): drawn with the sea
    /// before anything that is not, at a coarser resolution than the play, since its picture is magnified anyway.
    /// </summary>
    public bool Far { get; set; }

    /// <summary>
    /// Placed at any size, it is drawn as a row of lumps of its picture that keep their proportions (a stack, when
    /// tall) rather than one stretched picture.
    /// </summary>
    public bool Lumpy { get; set; }

    /// <summary>The picture a tall lumpy sprite stacks; empty for its own.</summary>
    public string TallSprite { get; set; } = "";

    /// <summary>The sprite's bounds in world units: its size times the object's scale (absolute).</summary>
    public Vector2 BoundsSize
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
        }
    }

    // A kept template copy: the look its recipe gave.
    private (string Sprite, Vector2 Size, Rgba Color, bool FlipX, float Phase, bool Glints, Rgba Glow, bool Clip, bool Far, bool Lumpy, string Tall) _built;

    protected internal override bool Reusable => true;

    private protected override void KeepLook() =>
        _built = (Sprite, Size, Color, FlipX, Phase, Glints, Glow, ClipAtSurface, Far, Lumpy, TallSprite);

    private protected override void RestoreLook() =>
        (Sprite, Size, Color, FlipX, Phase, Glints, Glow, ClipAtSurface, Far, Lumpy, TallSprite) = _built;
}
