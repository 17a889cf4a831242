using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>Follows the diver's head in the plane, so the bubbles rise from it without turning with the body.</summary>
public sealed class BubbleHolder : Behaviour
{
    public const float Depth = 90.39f;

    public SceneObject? playerHead;

    protected override void Update()
    {
        if (playerHead is null) return;
        Vector3 p = playerHead.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, Depth);
    }
}
