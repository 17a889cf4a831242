using System.Numerics;
using Fathom.Host.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Fathom.Host.Physics;

/// <summary>
/// A collision shape. It attaches to the nearest <see cref="PhysicsBody"/> on its object or an ancestor; without
/// one it gets a static body of its own that follows its object. A trigger reports overlaps and pushes nothing.
/// Switching it off takes it out of the world: it reports nothing until switched on. Its fixtures (and its own
/// body) are kept aside meanwhile and go back in as they were, so a creature that sleeps and wakes allocates nothing.
/// </summary>
public abstract class Shape : Component
{
    private readonly List<Fixture> _fixtures = new();
    private bool _isTrigger;
    private ABody? _ownBody;
    private PhysicsBody? _body;

    // While switched off: the fixtures stay in the list, off their body (or on their own body, disabled), and the
    // placement they were made for, so that switching on again with the same placement only puts them back.
    private bool _parked;
    private ABody? _parkedTarget;
    private Vector2 _parkedScale, _parkedOffset;
    private float _parkedAngle, _parkedDensity;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
        }
    }

    /// <summary>
    /// When set, the shape meets only shapes whose object carries one of these tags: no contact is made with any
    /// other, so neither side hears of it. For a sensor that reacts to a few tags and is itself of no interest to
    /// what it passes over (a trigger riding on the camera): the contacts it would ignore cost a narrow-phase test
    /// each step. Set it before the shape comes up; tags are fixed once an object is built.
    /// </summary>
    public string[]? ContactTags { get; set; }

    /// <summary>Centre of the shape in its object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body this shape is attached to, if it has a component body.</summary>
    public PhysicsBody? AttachedBody => _body;

    internal bool InWorld => _fixtures.Count > 0 && !_parked;

    /// <summary>The last world box query that listed this shape (PhysicsWorld.QueryBox).</summary>
    internal int QueryStamp;

    internal ABody? OwnBody => _ownBody;

    /// <summary>In the world's static list, and when it was put there (the list's order).</summary>
    internal bool InStaticList;
    internal long StaticOrder;

    /// <summary>The shape's layer is its object's layer.</summary>
    public int Layer => Object.Layer;

    protected override void OnEnable() => Build();

    protected override void OnDisable() => Park();

    protected override void OnDestroy() => Teardown();

    internal void RebuildOnBody() => Rebuild();

    /// <summary>Rebuilds the fixtures after a size change (kept ones no longer fit and go).</summary>
    protected void Rebuild()
    {
        if (!IsActiveAndEnabled)
        {
            if (_parked) Teardown();
            return;
        }
        Teardown();
        Build(prepare: false);
    }

    private void Build() => Build(prepare: false);

    /// <summary>
    /// Makes the fixtures, on the nearest body or on an own static body. <paramref name="prepare"/> makes them ahead
    /// for a kept copy at scene load: off the world (parked), as if built and then switched off.
    /// </summary>
    private void Build(bool prepare)
    {
        if (_fixtures.Count > 0 && !_parked) return;
        if (prepare && _fixtures.Count > 0) return;
        PhysicsWorld w = Host.Physics;
        _body = Object.GetComponentInParent<PhysicsBody>();
        ABody? target;
        Vector2 offset;
        float angle;
        Vector3 scale = Transform.LossyScale;
        bool onBody = _body is not null && _body.Native is not null && (prepare ? _body.Enabled : _body.IsActiveAndEnabled);
        if (onBody)
        {
            target = _body!.Native!;
            Vector3 c = _body.Transform.InverseTransformPoint(Transform.TransformPoint(new Vector3(Offset, 0f)));
            Vector3 bs = _body.Transform.LossyScale;
            offset = new Vector2(c.X * bs.X, c.Y * bs.Y);
            angle = (Transform.Rotation - _body.Transform.Rotation) * (MathF.PI / 180f);
        }
        else
        {
            _body = null;
            target = null;
            offset = new Vector2(Offset.X * scale.X, Offset.Y * scale.Y);
            angle = 0f;
        }
        float density = _body?.Density ?? 1f;
        var size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (_parked)
        {
            if (target == _parkedTarget && size == _parkedScale && offset == _parkedOffset && angle == _parkedAngle && density == _parkedDensity)
            {
                Unpark(w);
                return;
            }
            PhysicsBody? attach = _body;
            Teardown();
            _body = attach;
        }
        if (target is null)
        {
            Vector3 p = Transform.Position;
            _ownBody = w.World.CreateBody(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f), nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            // Made ahead: off before it has fixtures, so the broad phase never sees them (out of the world below).
            if (prepare) _ownBody.Enabled = false;
            target = _ownBody;
            _ownBody.Tag = this;
            if (!prepare) Transform.PhysicsDirty = false;
            _parkedTarget = null;
        }
        else
        {
            _parkedTarget = target;
        }
        _parkedScale = size;
        _parkedOffset = offset;
        _parkedAngle = angle;
        _parkedDensity = density;
        foreach (AShape s in CreateShapes(size, offset, angle, density))
        {
            Fixture f = target.CreateFixture(s);
            f.Tag = this;
            f.Friction = 0f;
            _fixtures.Add(f);
        }
        if (prepare)
        {
            foreach (Fixture f in _fixtures) target.Remove(f);
            if (_ownBody is not null)
            {
                _ownBody.Enabled = true;
                w.World.Remove(_ownBody);
            }
            _body = null;
            _parked = true;
            return;
        }
        if (_ownBody is not null) w.AddStaticShape(this);
        w.AddShape(this);
    }

    // A kept template copy: what the recipe set, and the fixtures made ahead at scene load.
    private bool _builtTrigger;
    private Vector2 _builtOffset;
    private string[]? _builtContactTags;

    protected internal override bool Reusable => true;

    protected internal override void KeepBuilt()
    {
        _builtTrigger = _isTrigger;
        _builtOffset = Offset;
        _builtContactTags = ContactTags;
        KeepSize();
    }

    protected internal override void RestoreBuilt()
    {
        _isTrigger = _builtTrigger;
        Offset = _builtOffset;
        ContactTags = _builtContactTags;
        _body = null;
        QueryStamp = 0;
        // A size changed in play no longer fits the kept fixtures: the setter drops them.
        RestoreSize();
    }

    internal override void PrepareKept(int pass)
    {
        if (pass == 1) Build(prepare: true);
    }

    internal override void ReleaseKept() => Teardown();

    /// <summary>Remembers the size the recipe gave.</summary>
    private protected abstract void KeepSize();

    /// <summary>Puts the size the recipe gave back (through the setter, so kept fixtures that no longer fit go).</summary>
    private protected abstract void RestoreSize();

    /// <summary>Switched off: out of the world, but the fixtures and any own body are kept for switching on.</summary>
    private void Park()
    {
        if (_parked || _fixtures.Count == 0) return;
        PhysicsWorld w = Host.Physics;
        w.RemoveShape(this);
        if (_ownBody is not null)
        {
            w.RemoveStaticShape(this);
            // Its own body leaves the world as before, so a kept one costs the step nothing; the fixtures wait off it.
            if (_ownBody.World is not null)
            {
                foreach (Fixture f in _fixtures) _ownBody.Remove(f);
                _ownBody.World.Remove(_ownBody);
            }
        }
        else
        {
            foreach (Fixture f in _fixtures)
                if (f.Body?.World is not null) f.Body.Remove(f);
        }
        _body = null;
        _parked = true;
    }

    /// <summary>Back in the world with the kept fixtures, where a fresh build would have put them.</summary>
    private void Unpark(PhysicsWorld w)
    {
        _parked = false;
        if (_ownBody is not null)
        {
            // Back into the world last, placed, then its fixtures: as a newly made body and its fixtures would.
            w.World.Add(_ownBody);
            Vector3 p = Transform.Position;
            _ownBody.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f));
            foreach (Fixture f in _fixtures) _ownBody.Add(f);
            Transform.PhysicsDirty = false;
        }
        else
        {
            foreach (Fixture f in _fixtures) _parkedTarget!.Add(f);
        }
        if (_ownBody is not null) w.AddStaticShape(this);
        w.AddShape(this);
    }

    private void Teardown()
    {
        if (_fixtures.Count == 0 && _ownBody is null) return;
        PhysicsWorld w = Host.Physics;
        if (!_parked)
        {
            w.RemoveShape(this);
            if (_ownBody is not null) w.RemoveStaticShape(this);
        }
        if (_ownBody is not null)
        {
            if (_ownBody.World is not null) _ownBody.World.Remove(_ownBody);
            _ownBody = null;
        }
        else if (!_parked)
        {
            foreach (Fixture f in _fixtures)
                if (f.Body?.World is not null) f.Body.Remove(f);
        }
        _fixtures.Clear();
        _body = null;
        _parked = false;
        _parkedTarget = null;
    }

    /// <summary>The world-space box around the shape where its body is now; false while the shape is off.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (_parked) return false;
        for (int i = 0; i < _fixtures.Count; i++)
        {
            // From the body's present transform: the broad phase's own boxes are fattened and lag behind moves.
            Fixture f = _fixtures[i];
            f.Body.GetTransform(out nkast.Aether.Physics2D.Common.Transform xf);
            f.Shape.ComputeAABB(out nkast.Aether.Physics2D.Collision.AABB box, ref xf, 0);
            min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
            max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
        }
        return _fixtures.Count > 0;
    }

    internal void SyncOwnBody()
    {
        if (_ownBody is null || !Transform.PhysicsDirty) return;
        Vector3 p = Transform.Position;
        _ownBody.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f));
    }

    internal void Refilter()
    {
        foreach (Fixture f in _fixtures)
        {
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
            f.CollisionGroup = g;
        }
    }

    /// <summary>The native shapes for the given object scale, centre offset and angle in the body's frame.</summary>
    private protected abstract IEnumerable<AShape> CreateShapes(Vector2 scale, Vector2 offset, float angle, float density);

    private protected static AVec Rotate(Vector2 v, float angle) =>
        new(v.X * MathF.Cos(angle) - v.Y * MathF.Sin(angle), v.X * MathF.Sin(angle) + v.Y * MathF.Cos(angle));
}
