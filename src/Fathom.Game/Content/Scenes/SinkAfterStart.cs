using System.Numerics;
using Fathom.Host.Scene;

namespace Fathom.Game.Content.Scenes;

/// <summary>Lowers its object to a depth once what was built under it has been laid out (it starts after them).</summary>
public sealed class SinkAfterStart : Behaviour
{
    public float Depth;

    protected override void Start()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, Depth, p.Z);
    }
}
