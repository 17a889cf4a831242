/*
 * Sets X and Y scale separately to the camera's view size over the sprite's size, so the picture's
 * proportions may change.
 */
using System.Numerics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Stretches its picture once, on creation, so that it fills the screen.</summary>
public sealed class ScaleBG : Behaviour
{
    protected override void OnCreate()
    {
        SpriteRenderer? sprite = GetComponent<SpriteRenderer>();
        Camera? camera = Host.Render.MainCamera;
        if (sprite is null || camera is null) return;
        float w = sprite.Size.X, h = sprite.Size.Y;
        if (w <= 0f || h <= 0f || Host.Input.ScreenHeight <= 0) return;
        // OrthographicSize is half the view's height: 5 on a 1920 x 1080 screen gives 10 high,
        // about 17.8 wide.
        float height = 2f * camera.OrthographicSize;
        float width = height / Host.Input.ScreenHeight * Host.Input.ScreenWidth;
        Transform.LocalScale = new Vector3(width / w, height / h, Transform.LocalScale.Z);
    }
}
