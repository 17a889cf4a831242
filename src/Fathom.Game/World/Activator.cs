using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Switches on the content (first child) of a level section when its trigger reaches the section.</summary>
public sealed class Activator : Behaviour
{
    public const string LevelTag = "Level";

    protected override void OnTriggerBegin(Shape other)
    {
        SceneObject o = other.Object;
        if (o.Tag != LevelTag || o.ChildCount == 0) return;
        o.GetChild(0).SetActive(true);
    }
}
