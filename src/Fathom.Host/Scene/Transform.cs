using System.Numerics;

namespace Fathom.Host.Scene;

/// <summary>
/// Position, rotation (degrees about the depth axis, counter-clockwise positive) and scale of a scene object,
/// relative to its parent. World values are cached and recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    private bool _physicsDirty = true;

    /// <summary>Raised (as a flag) whenever the world placement may have changed; physics bodies resync from it.</summary>
    internal bool PhysicsDirty
    {
        get => _physicsDirty;
        set
        {
            _physicsDirty = value;
            // The world looks over its static shapes only when one of them may have moved.
            if (value && OwnBodyShapes > 0) Object.Host.Physics.NoteStaticMoved(this);
        }
    }

    /// <summary>Shapes on this object with a static body of their own in the world, which follow this transform.</summary>
    internal int OwnBodyShapes;

    /// <summary>Already in the physics world's list of moved static transforms for the next step.</summary>
    internal bool StaticMoveNoted;

    /// <summary>Counts every change of the world placement of this transform (own or inherited).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation in degrees about the depth axis.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            Transform? p = Object.Parent?.Transform;
            _localPosition = p is null ? value : p.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>World rotation in degrees about the depth axis.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            Transform? p = Object.Parent?.Transform;
            _localRotation = p is null ? value : value - p.Rotation;
            MarkDirty();
        }
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>The object's own vertical axis after rotation, in world space.</summary>
    public Vector2 Up
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>The object's own horizontal axis after rotation, in world space.</summary>
    public Vector2 Right
    {
        get
        {
            float r = Rotation * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        float r = _worldRotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float x = local.X * _lossyScale.X, y = local.Y * _lossyScale.Y;
        return new Vector3(_worldPosition.X + x * c - y * s, _worldPosition.Y + x * s + y * c, _worldPosition.Z + local.Z * _lossyScale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        float r = -_worldRotation * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = world.X - _worldPosition.X, dy = world.Y - _worldPosition.Y;
        float x = dx * c - dy * s, y = dx * s + dy * c;
        return new Vector3(
            SafeDiv(x, _lossyScale.X),
            SafeDiv(y, _lossyScale.Y),
            SafeDiv(world.Z - _worldPosition.Z, _lossyScale.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Sets the world placement without flagging the physics body for a resync (used by the physics sync itself).</summary>
    internal void SetWorldFromPhysics(float x, float y, float rotationDeg)
    {
        Transform? p = Object.Parent?.Transform;
        Vector3 wp = new(x, y, Position.Z);
        _localPosition = p is null ? wp : p.InverseTransformPoint(wp);
        _localRotation = p is null ? rotationDeg : rotationDeg - p.Rotation;
        MarkDirtyKeepPhysics();
    }

    /// <summary>A kept copy placed again: the local placement its recipe gave.</summary>
    internal void RestoreLocal(Vector3 position, float rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        PhysicsDirty = true;
        Version++;
        _worldDirty = true;
        List<SceneObject> children = Object.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void MarkDirtyKeepPhysics()
    {
        Version++;
        _worldDirty = true;
        List<SceneObject> children = Object.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        Transform? p = Object.Parent?.Transform;
        if (p is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldPosition = p.TransformPoint(_localPosition);
            _worldRotation = p.Rotation + _localRotation;
            _lossyScale = p.LossyScale * _localScale;
        }
        _worldDirty = false;
    }
}
