using Fathom.Host.Rendering;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>A beam: it only puts its line on the drawing layer above the scenery.</summary>
public sealed class Laser : Behaviour
{
    public const string LineLayer = "OE";

    private LineRenderer? LR;
#pragma warning disable CS0169, CS0414 // kept with the component's other fields; nothing reads them
    private float X, Y;
#pragma warning restore CS0169, CS0414

    public LineRenderer? Line => LR;

    protected override void Start()
    {
        LR = GetComponentInChildren<LineRenderer>(includeInactive: true);
        if (LR is not null) LR.SortingLayer = LineLayer;
    }

    protected override bool Reusable => true;

    // A kept template copy: the line is found again at start.
    protected override void RestoreBuilt()
    {
        LR = null;
        X = Y = 0f;
    }
}
