using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.World;

/// <summary>A headless host and a few builders for small scenes of the world's components.</summary>
public class SceneKit : HostFixture
{
    public SceneObject Object(string name, float x = 0f, float y = 0f, string tag = "Untagged", int layer = 0, SceneObject? parent = null)
    {
        SceneObject o = Host.CreateObject(name, parent);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A static box (no body), solid or trigger.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, string tag = "Untagged", bool trigger = false, int layer = 0)
    {
        SceneObject o = Object(name, x, y, tag, layer);
        o.AddComponent<BoxShape>(b => { b.Size = new Vector2(w, h); b.IsTrigger = trigger; });
        return o;
    }

    /// <summary>A dynamic body with a trigger box, moving at a constant velocity (a probe that sweeps the scene).</summary>
    public (SceneObject obj, PhysicsBody body) Mover(string name, float x, float y, Vector2 velocity, float w = 1f, float h = 1f, string tag = "Untagged")
    {
        SceneObject o = Object(name, x, y, tag);
        PhysicsBody body = o.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
        o.AddComponent<BoxShape>(b => { b.Size = new Vector2(w, h); b.IsTrigger = true; });
        body.Velocity = velocity;
        return (o, body);
    }

}
