using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Removes the hazards and pearls that touch it; it rides above the view, so what has been passed goes.</summary>
public sealed class Collector : Behaviour
{
    /// <summary>The tags of what it removes (a new list each time, for the rider's shape).</summary>
    public static string[] CollectedTags() => ["Enemy", "Obstacle", "Money", "ObstacleOpen"];

    private static bool Collected(string tag) => tag is "Enemy" or "Obstacle" or "Money" or "ObstacleOpen";

    protected override void OnTriggerBegin(Shape other) => Collect(other);

    protected override void OnCollisionBegin(Shape other) => Collect(other);

    private void Collect(Shape other)
    {
        SceneObject o = other.Object;
        if (Collected(o.Tag)) Host.Objects.Remove(o);
    }
}
