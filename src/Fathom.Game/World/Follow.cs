using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Keeps its object on a target every physics step (the side walls on the camera, the shark sensor on the diver).</summary>
public sealed class Follow : Behaviour
{
    public SceneObject? Target;
    public bool FollowX;
    public Vector2 Offset;

    /// <summary>
    /// Moves only once the target is this far away (0: every step). Tall invisible bounds jump now and then instead
    /// of being moved every step, which would make the physics re-test them against everything they overlap.
    /// </summary>
    public float Snap;

    protected override void PhysicsStep()
    {
        if (Target is null || !Target.IsLive) return;
        Vector3 t = Target.Transform.Position;
        Vector3 p = Transform.Position;
        if (Snap > 0f && MathF.Abs(t.Y + Offset.Y - p.Y) < Snap && (!FollowX || MathF.Abs(t.X + Offset.X - p.X) < Snap)) return;
        Transform.Position = new Vector3(FollowX ? t.X + Offset.X : p.X, t.Y + Offset.Y, p.Z);
    }
}
