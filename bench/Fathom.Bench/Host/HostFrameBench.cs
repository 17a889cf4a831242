using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Bench.Host;

/// <summary>
/// One headless frame of a busy scene: 500 behaviours with every-frame and physics-step handlers, 200 dynamic
/// bodies drifting in a walled box with triggers and solid contacts, and a delayed call in flight.
/// Goal: 0 bytes allocated per frame and at most 1 ms (aim 0.2 ms).
/// </summary>
[MemoryDiagnoser]
public class HostFrameBench
{
    private HeadlessHost _h = null!;

    [GlobalSetup]
    public void Setup()
    {
        _h = new HeadlessHost(seed: 7);
        BusyScene.Build(_h.Host, behaviours: 500, bodies: 200);
        _h.RunFrames(120); // past the starts and the first contacts
    }

    [Benchmark]
    public void Frame() => _h.Host.Frame(HeadlessHost.DefaultFrameTime);
}

internal static class BusyScene
{
    private const int BodyLayer = 14;

    public static void Build(GameHost host, int behaviours, int bodies)
    {
        var rnd = new Random(3);
        // Like the game's creatures: bodies meet walls, triggers and the diver, not each other.
        host.Physics.SetLayerCollision(BodyLayer, BodyLayer, false);
        for (int i = 0; i < 4; i++)
        {
            var wall = host.CreateObject("Wall" + i);
            wall.Transform.Position = i switch
            {
                0 => new Vector3(-10, 0, 0),
                1 => new Vector3(10, 0, 0),
                2 => new Vector3(0, -10, 0),
                _ => new Vector3(0, 10, 0),
            };
            wall.AddComponent<BoxShape>(b => b.Size = i < 2 ? new Vector2(1, 21) : new Vector2(21, 1));
        }
        for (int i = 0; i < 20; i++)
        {
            var zone = host.CreateObject("Zone" + i);
            zone.Transform.Position = new Vector3(rnd.NextSingle() * 16 - 8, rnd.NextSingle() * 16 - 8, 0);
            zone.AddComponent<BoxShape>(b => { b.Size = new Vector2(2, 2); b.IsTrigger = true; });
        }
        for (int i = 0; i < bodies; i++)
        {
            var o = host.CreateObject("Body" + i);
            o.Layer = i == 0 ? 0 : BodyLayer;
            o.Transform.Position = new Vector3(rnd.NextSingle() * 18 - 9, rnd.NextSingle() * 18 - 9, 0);
            var body = o.AddComponent<PhysicsBody>(b => b.Constraints = BodyConstraints.FreezeRotation);
            o.AddComponent<CircleShape>(c => c.Radius = 0.15f);
            o.AddComponent<Drifter>();
            body.Velocity = new Vector2(rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 4 - 2);
        }
        for (int i = bodies; i < behaviours; i++)
            host.CreateObject("Ticker" + i).AddComponent<Ticker>();
    }

    /// <summary>Keeps its body moving and counts its contacts, as a creature would.</summary>
    private sealed class Drifter : Behaviour
    {
        private PhysicsBody _body = null!;
        private int _contacts;
        private float _t;

        protected internal override void Start() => _body = GetComponent<PhysicsBody>()!;

        protected internal override void PhysicsStep()
        {
            Vector2 v = _body.Velocity;
            if (v.LengthSquared() < 1f) _body.Velocity = v.LengthSquared() < 1e-6f ? new Vector2(1, 1) : Vector2.Normalize(v) * 2f;
        }

        protected internal override void Update() => _t += Host.Time.DeltaTime;

        protected internal override void OnTriggerBegin(Shape other) => _contacts++;

        protected internal override void OnCollisionBegin(Shape other) => _contacts++;
    }

    /// <summary>Plain per-frame work with a delayed call in flight, as a menu or HUD component would.</summary>
    private sealed class Ticker : Behaviour
    {
        private float _t;
        private int _rings;
        private Action _ring = null!;

        protected internal override void Start()
        {
            _ring = Ring; // cached once, so re-arming allocates nothing
            Invoke(_ring, 0.5f);
        }

        protected internal override void Update() => _t += Host.Time.DeltaTime;

        private void Ring()
        {
            _rings++;
            Invoke(_ring, 0.5f);
        }
    }
}
