using System.Numerics;

namespace Fathom.Host.Rendering;

/// <summary>An orthographic camera looking down the depth axis at its object's position.</summary>
public sealed class Camera : Scene.Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Rgba Background { get; set; } = new(10, 40, 70);

    public bool IsMain { get; set; } = true;

    protected override void OnEnable() => Host.Render.AddCamera(this);

    protected override void OnDisable() => Host.Render.RemoveCamera(this);

    /// <summary>World units per logical screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Host.Input.ScreenHeight;

    /// <summary>A logical screen point (pixels, origin bottom-left) to the world.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float w = Host.Input.ScreenWidth, h = Host.Input.ScreenHeight;
        float u = UnitsPerPixel;
        Vector3 c = Transform.Position;
        return new Vector3(c.X + (screen.X - w * 0.5f) * u, c.Y + (screen.Y - h * 0.5f) * u, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        float w = Host.Input.ScreenWidth, h = Host.Input.ScreenHeight;
        float u = UnitsPerPixel;
        Vector3 c = Transform.Position;
        return new Vector2((world.X - c.X) / u + w * 0.5f, (world.Y - c.Y) / u + h * 0.5f);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Host.Input.ScreenWidth / Host.Input.ScreenHeight;
}
