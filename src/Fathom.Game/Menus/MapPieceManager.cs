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

    // The count lines of a full chart, made as the panel is built: the map opens in play, after a piece is found.
    private readonly string[] _foundTexts = FoundTexts(PieceCount);

    private static string[] FoundTexts(int pieces)
    {
        var texts = new string[pieces + 1];
        for (int i = 0; i <= pieces; i++) texts[i] = FoundLine(i, pieces);
        return texts;
    }

    private static string FoundLine(int found, int pieces) =>
        found.ToString(CultureInfo.InvariantCulture) + " of " + pieces.ToString(CultureInfo.InvariantCulture) + " pieces found";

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
            FoundText.Text = MapPieces.Length == PieceCount ? _foundTexts[found] : FoundLine(found, MapPieces.Length);
    }

    protected override void Update()
    {
        bool firstShown = MapPieces.Length > 0 && MapPieces[0] is { ActiveInHierarchy: true };
        Text?.SetActive(!firstShown);
    }
}
