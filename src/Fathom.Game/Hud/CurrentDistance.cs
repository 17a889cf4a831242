using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The distance of the current (or last) run in metres ("37 m").</summary>
public sealed class CurrentDistance : Behaviour
{
    public const string Metres = " m";

    private TextLabel? BestDistanceText;

    internal TextLabel? Label => BestDistanceText;

    protected override void OnCreate() => BestDistanceText = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (Player.instance is { } p) LabelText.SetNumber(BestDistanceText, p.DistanceCount, Metres);
    }
}
