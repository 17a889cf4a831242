using System.Numerics;
using Fathom.Host.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Fathom.Host.Physics;

/// <summary>
/// A 2D rigid body on its scene object. Shapes on the object or its descendants attach to it.
/// Velocity is in world units per second, angular velocity in degrees per second.
/// </summary>
public sealed class PhysicsBody : Component
{
    private BodyType _type = BodyType.Dynamic;
    private BodyConstraints _constraints;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _hasMove;
    private Vector2 _moveTarget;
    private AVec _savedVelocity;

    internal ABody? Native { get; private set; }

    public BodyType Type
    {
        get => _type;
        set
        {
            _type = value;
            ApplyType();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            BodyConstraints old = _constraints;
            _constraints = value;
            if (Native is null) return;
            bool wasFrozen = (old & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition;
            bool frozen = (value & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition;
            if (frozen)
            {
                _hasMove = false;
                Velocity = Vector2.Zero;
                AngularVelocity = 0f;
            }
            if (frozen != wasFrozen) ApplyType();
            Native.FixedRotation = (value & BodyConstraints.FreezeRotation) != 0;
        }
    }

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; }

    public float Density { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => Native is null ? _velocity : new Vector2(Native.LinearVelocity.X, Native.LinearVelocity.Y);
        set
        {
            if ((_constraints & BodyConstraints.FreezePositionX) != 0) value.X = 0f;
            if ((_constraints & BodyConstraints.FreezePositionY) != 0) value.Y = 0f;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
            _velocity = value;
            if (Native is not null) Native.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Native is null ? _angularVelocity : Native.AngularVelocity * (180f / MathF.PI);
        set
        {
            if ((_constraints & BodyConstraints.FreezeRotation) != 0 || !float.IsFinite(value)) value = 0f;
            _angularVelocity = value;
            if (Native is not null) Native.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    public Vector2 Position
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next physics step, with collisions.
    /// A body frozen in position does not move.</summary>
    public void MovePosition(Vector2 target)
    {
        if ((_constraints & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition) return;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y)) return;
        if ((_constraints & BodyConstraints.FreezePositionX) != 0) target.X = Position.X;
        if ((_constraints & BodyConstraints.FreezePositionY) != 0) target.Y = Position.Y;
        _moveTarget = target;
        _hasMove = true;
    }

    protected override void OnEnable()
    {
        PhysicsWorld w = Host.Physics;
        if (Native is null)
        {
            Vector3 p = Transform.Position;
            Native = w.World.CreateBody(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f), ABodyType.Dynamic);
            Native.Tag = this;
            Native.SleepingAllowed = false;
            Configure(atPlace: false);
        }
        else if (_unplaced)
        {
            // A body made ahead (or kept from an earlier copy) goes back into the world last, where a newly made
            // one would go, and starts where and as it would.
            if (Native.World is null) w.World.Add(Native);
            Configure(atPlace: true);
        }
        _unplaced = false;
        Native.Enabled = true;
        Transform.PhysicsDirty = true;
        w.AddBody(this);
    }

    private void Configure(bool atPlace)
    {
        ABody b = Native!;
        if (atPlace)
        {
            Vector3 p = Transform.Position;
            b.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f));
        }
        b.FixedRotation = (_constraints & BodyConstraints.FreezeRotation) != 0;
        b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        ApplyType();
    }

    protected override void OnDisable()
    {
        if (Native is null) return;
        Native.Enabled = false;
        Host.Physics.RemoveBody(this);
    }

    protected override void OnDestroy() => ReleaseKept();

    // A kept template copy: what the recipe set; the native body stays (disabled) for the next placement.
    private bool _unplaced;
    private BodyType _builtType;
    private BodyConstraints _builtConstraints;
    private Vector2 _builtVelocity;
    private float _builtAngularVelocity, _builtLinearDamping, _builtAngularDamping, _builtDensity;

    protected internal override bool Reusable => true;

    protected internal override void KeepBuilt()
    {
        _builtType = _type;
        _builtConstraints = _constraints;
        _builtVelocity = _velocity;
        _builtAngularVelocity = _angularVelocity;
        _builtLinearDamping = LinearDamping;
        _builtAngularDamping = AngularDamping;
        _builtDensity = Density;
    }

    protected internal override void RestoreBuilt()
    {
        _type = _builtType;
        _constraints = _builtConstraints;
        _velocity = _builtVelocity;
        _angularVelocity = _builtAngularVelocity;
        LinearDamping = _builtLinearDamping;
        AngularDamping = _builtAngularDamping;
        Density = _builtDensity;
        _hasMove = false;
        _moveTarget = default;
        _savedVelocity = default;
        _unplaced = Native is not null;
    }

    internal override void PrepareKept(int pass)
    {
        if (pass == 0 && Native is null && Enabled)
        {
            Native = Host.Physics.World.CreateBody(AVec.Zero, 0f, ABodyType.Dynamic);
            Native.Enabled = false;
            Native.Tag = this;
            Native.SleepingAllowed = false;
            _unplaced = true;
        }
        // Once its shapes have made their fixtures on it (pass 1): out of the world until the copy's creature is
        // first switched on, so a kept body costs the step nothing.
        else if (pass == 2 && Native?.World is not null && _unplaced)
        {
            Native.World.Remove(Native);
        }
    }

    // The copy was removed: the body leaves the world as a destroyed one did, and waits off it.
    internal override void OnKept()
    {
        if (Native?.World is not null) Native.World.Remove(Native);
    }

    internal override void ReleaseKept()
    {
        if (Native?.World is not null) Native.World.Remove(Native);
        Native = null;
        _unplaced = false;
    }

    private void ApplyType()
    {
        if (Native is null) return;
        bool frozen = (_constraints & BodyConstraints.FreezePosition) == BodyConstraints.FreezePosition;
        ABodyType t = _type switch
        {
            BodyType.Static => ABodyType.Static,
            BodyType.Kinematic => ABodyType.Kinematic,
            _ => frozen ? ABodyType.Kinematic : ABodyType.Dynamic,
        };
        if (Native.BodyType != t)
        {
            AVec v = Native.LinearVelocity;
            float av = Native.AngularVelocity;
            Native.BodyType = t;
            if (!frozen && t != ABodyType.Static)
            {
                Native.LinearVelocity = v;
                Native.AngularVelocity = av;
            }
        }
        Native.LinearDamping = LinearDamping;
        Native.AngularDamping = AngularDamping;
    }

    /// <summary>Before the world step: put the body where the scene placed it, and stage a pending move.</summary>
    internal void PreStep(float dt)
    {
        ABody b = Native!;
        Transform t = Transform;
        if (t.PhysicsDirty)
        {
            Vector3 p = t.Position;
            b.SetTransform(new AVec(p.X, p.Y), t.Rotation * (MathF.PI / 180f));
            t.PhysicsDirty = false;
        }
        if (_hasMove && dt > 0f)
        {
            _savedVelocity = b.LinearVelocity;
            AVec pos = b.Position;
            b.LinearVelocity = new AVec((_moveTarget.X - pos.X) / dt, (_moveTarget.Y - pos.Y) / dt);
        }
    }

    /// <summary>After the world step: restore the velocity a move replaced and copy the placement back.</summary>
    internal void PostStep()
    {
        ABody b = Native!;
        if (_hasMove)
        {
            b.LinearVelocity = _savedVelocity;
            _hasMove = false;
        }
        if (b.BodyType == ABodyType.Static) return;
        AVec p = b.Position;
        Transform.SetWorldFromPhysics(p.X, p.Y, b.Rotation * (180f / MathF.PI));
    }
}
