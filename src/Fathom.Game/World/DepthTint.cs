using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Tints a picture from the bright shallows to the dark deep by its object's depth.</summary>
public sealed class DepthTint : Behaviour
{
    public SpriteRenderer? Target;
    public Rgba Shallow = new(64, 156, 206);
    public Rgba Deep = new(6, 16, 38);

    /// <summary>Depth (negative y) at which the deep colour is reached.</summary>
    public float DeepY = -1400f;

    private float _lastY = float.NaN;

    protected override void Update()
    {
        if (Target is null) return;
        float y = Transform.Position.Y;
        // Only recolour when the depth has changed enough to show.
        if (MathF.Abs(y - _lastY) < 0.25f) return;
        _lastY = y;
        float t = DeepY < 0f ? Math.Clamp(y / DeepY, 0f, 1f) : 0f;
        // Ease in: the light fades fast below the surface, then slowly.
        t = 1f - (1f - t) * (1f - t);
        Target.Color = new Rgba(Mix(Shallow.R, Deep.R, t), Mix(Shallow.G, Deep.G, t), Mix(Shallow.B, Deep.B, t), Target.Color.A);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(a + (b - a) * t + 0.5f, 0f, 255f);
}
