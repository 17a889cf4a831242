using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The distance of the run in progress as a bare number; "0" between runs.</summary>
public sealed class DistanceText : Behaviour
{
    public TextLabel? DistanceCountText;
    public Player? playerscript;

    protected override void Update()
    {
        if (DistanceCountText is null) return;
        if (playerscript is not null && playerscript.GameRunning) LabelText.SetNumber(DistanceCountText, playerscript.DistanceCount, "");
        else LabelText.Set(DistanceCountText, "0");
    }
}
