using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Removes the hazards and pearls that touch it; it rides above the view, so what has been passed goes.</summary>
public sealed class Collector : Behaviour
{
    protected override void OnTriggerBegin(Shape other) => Collect(other);

    protected override void OnCollisionBegin(Shape other) => Collect(other);

    private void Collect(Shape other)
    {
        SceneObject o = other.Object;
        string tag = o.Tag;
        if (tag == "Enemy" || tag == "Obstacle" || tag == "Money" || tag == "ObstacleOpen")
            Host.Objects.Remove(o);
    }
}
