/*
 * Copies the game manager's best distance into its label on every update, so a new record appears
 * without a call from elsewhere.
 */
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The best distance of any run in metres ("120 m").</summary>
public sealed class BestDistance : Behaviour
{
    private TextLabel? BestDistanceText;

    internal TextLabel? Label => BestDistanceText;

    protected override void OnCreate() => BestDistanceText = GetComponent<TextLabel>();

    protected override void Update()
    {
        // With no game manager yet, the label keeps its previous text.
        if (GameManager.GM is { } gm) LabelText.SetNumber(BestDistanceText, gm.BestDistance, CurrentDistance.Metres);
    }
}
