/*
 * Copies the camera's Y each frame, keeping the object's own X and setting Z to 0; while Camera is
 * null the object is left where it is.
 */
using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Keeps its object (a side wall) level with the camera.</summary>
public sealed class SideBounds : Behaviour
{
    public SceneObject? Camera;

    private float TransformY;

    protected override void Start() => TransformY = Transform.Position.Y;

    protected override void Update()
    {
        if (Camera is null) return;
        TransformY = Camera.Transform.Position.Y;
        Transform.Position = new Vector3(Transform.Position.X, TransformY, 0f);
    }
}
