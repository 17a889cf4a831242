using System.Numerics;
using Fathom.Game.Core;
using Fathom.Game.Tests.World;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

/// <summary>Small scenes for the creatures: a stand-in diver whose run flag the test sets, and bodies to hang creatures on.</summary>
public class CreatureKit : SceneKit
{
    /// <summary>An object tagged "Player" with the diver component switched off, so only the test moves it or sets its run flag.</summary>
    public Player Diver(bool running, float x = 0f, float y = 0f)
    {
        SceneObject o = Object("Player", x, y, "Player");
        Player p = o.AddComponent<Player>(d => d.Enabled = false);
        p.GameRunning = running;
        return p;
    }

    /// <summary>A creature: a dynamic body with a solid circle and the component under test.</summary>
    public T Creature<T>(float x, float y, Action<T> setup, bool freezeRotation = true, float rotation = 0f, float radius = 0.3f)
        where T : Behaviour, new()
    {
        SceneObject o = Object(typeof(T).Name, x, y, "Enemy");
        o.Transform.Rotation = rotation;
        o.AddComponent<PhysicsBody>(b => b.Constraints = freezeRotation ? BodyConstraints.FreezeRotation : BodyConstraints.None);
        o.AddComponent<CircleShape>(c => c.Radius = radius);
        return o.AddComponent(setup);
    }

    public static PhysicsBody BodyOf(Component c) => c.GetComponent<PhysicsBody>()!;

    public static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}
