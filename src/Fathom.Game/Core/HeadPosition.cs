using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>Pins its object to the diver's head, whatever the animation does to the parent.</summary>
public sealed class HeadPosition : Behaviour
{
    public static readonly Vector3 Offset = new(-0.53f, -2.3f, 0f);

    protected override void Update() => Transform.LocalPosition = Offset;
}
