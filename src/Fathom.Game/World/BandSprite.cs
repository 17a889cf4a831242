using Fathom.Game.Core;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Dresses a piece of scenery in the picture of the band it is in (by its own depth): a wall tile restacked
/// below takes the look of the band it lands in, a frame riding with the view changes as the view enters a band.
/// </summary>
public sealed class BandSprite : Behaviour
{
    public SpriteRenderer? Target;

    /// <summary>The pictures of bands 1, 1.5, 2, 2.5, 3 and 3.5; the endless band wears the last.</summary>
    public string[] Sprites = [];

    private int _band = -1;

    /// <summary>The band whose picture is shown now (0 for band 1), or -1 before the first frame.</summary>
    public int Band => _band;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Target is null || Sprites.Length == 0) return;
        int band = Math.Min(Player.BandIndex(Transform.Position.Y), Sprites.Length - 1);
        if (band == _band) return;
        _band = band;
        Target.Sprite = Sprites[band];
    }
}
