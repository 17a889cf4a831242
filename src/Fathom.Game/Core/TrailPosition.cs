using System.Numerics;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>The diver's trail: longer the deeper the run has gone, drawn only while a run is going.</summary>
public sealed class TrailPosition : Behaviour
{
    public const string Layer = "OE";

    /// <summary>The trail grows with the distance; past 4000 it would grow without end and smear the screen.</summary>
    public const float MaxTime = 1.5f;

    public Player? playerscript;

    private Trail? tr;
    private const float X = 0f, Y = 4f;

    protected override void Start()
    {
        tr = GetComponent<Trail>();
        if (tr is not null) tr.SortingLayer = Layer;
    }

    protected override void Update()
    {
        Transform.LocalPosition = new Vector3(X, Y, 0f);
        if (tr is null || playerscript is null) return;
        tr.Time = TimeFor(playerscript.DistanceCount);
        tr.Enabled = playerscript.GameRunning;
    }

    /// <summary>Seconds a trail point lives at a distance count.</summary>
    public static float TimeFor(int distanceCount) => MathF.Min(distanceCount / 4000f * 1.1f + 0.4f, MaxTime);
}
