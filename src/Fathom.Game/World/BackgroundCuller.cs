using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>
/// Switches off the background tiles that the view has left behind above it, so that the spawner can stack them
/// again below the lowest one. Rides on the camera.
/// </summary>
public sealed class BackgroundCuller : Behaviour
{
    public Spawner? Tiles;

    /// <summary>Half the visible height of the view, in world units.</summary>
    public float ViewHalfHeight = 7.2f;

    /// <summary>How far above the view a tile's lower edge must be before it goes.</summary>
    public float Margin = 2f;

    protected override void Update()
    {
        if (Tiles is null) return;
        SceneObject[] tiles = Tiles.Backgrounds;
        float top = Transform.Position.Y + ViewHalfHeight + Margin;
        for (int i = 0; i < tiles.Length; i++)
        {
            SceneObject t = tiles[i];
            if (!t.IsLive || !t.ActiveSelf) continue;
            BoxShape? box = t.GetComponent<BoxShape>();
            float half = box is null ? 0f : box.Size.Y * 0.5f * t.Transform.LossyScale.Y;
            if (t.Transform.Position.Y - half > top) t.SetActive(false);
        }
    }
}
