using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Keeps its object on a target every physics step (the side walls on the camera, the shark sensor on the diver).</summary>
public sealed class Follow : Behaviour
{
    public SceneObject? Target;
    public bool FollowX;
    public Vector2 Offset;

    protected override void PhysicsStep()
    {
        if (Target is null || !Target.IsLive) return;
        Vector3 t = Target.Transform.Position;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(FollowX ? t.X + Offset.X : p.X, t.Y + Offset.Y, p.Z);
    }
}
