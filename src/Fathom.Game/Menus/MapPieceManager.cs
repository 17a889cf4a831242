using System.Globalization;
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>Shows the map pieces found so far each time the map opens, and a hint while the first is missing.</summary>
public sealed class MapPieceManager : Behaviour
{
    /// <summary>The chart's pieces, as many as the progress record's map flags.</summary>
    public const int PieceCount = 6;

    public SceneObject?[] MapPieces = [];
    public SceneObject? Text;

    /// <summary>A line under the chart counting the pieces found ("1 of 6 pieces found"), or none.</summary>
    public TextLabel? FoundText;

    protected override void OnEnable()
    {
        GameManager? gm = GameManager.GM;
        int found = 0;
        for (int i = 0; i < MapPieces.Length; i++)
        {
            bool unlocked = gm is not null && gm.IsMapPieceUnlocked(i);
            MapPieces[i]?.SetActive(unlocked);
            if (unlocked) found++;
        }
        if (FoundText is not null)
            FoundText.Text = found.ToString(CultureInfo.InvariantCulture) + " of " + MapPieces.Length.ToString(CultureInfo.InvariantCulture) + " pieces found";
    }

    protected override void Update()
    {
        bool firstShown = MapPieces.Length > 0 && MapPieces[0] is { ActiveInHierarchy: true };
        Text?.SetActive(!firstShown);
    }
}
