using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Sets the main camera's zoom once so that a fixed width of the world fills the screen.</summary>
public sealed class ScaleCamera : Behaviour
{
    public int nativeWidth = 800;
    public int nativeHeight = 480;
    public float PixelsToUnit = 200f;

    protected override void Start() => ScaleByWidth();

    public void ScaleByWidth()
    {
        Camera? cam = Host.Render.MainCamera;
        if (cam is null) return;
        float w = Host.Input.ScreenWidth, h = Host.Input.ScreenHeight;
        float height = MathF.Ceiling(nativeWidth / w * h);
        cam.OrthographicSize = height / PixelsToUnit;
    }

    public void ScaleByPixelDensity()
    {
        Camera? cam = Host.Render.MainCamera;
        if (cam is null) return;
        cam.OrthographicSize = Host.Input.ScreenHeight / PixelsToUnit;
    }
}
