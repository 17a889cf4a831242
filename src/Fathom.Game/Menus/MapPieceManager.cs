using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Menus;

/// <summary>Shows the map pieces found so far each time the map opens, and a hint while the first is missing.</summary>
public sealed class MapPieceManager : Behaviour
{
    /// <summary>The chart's pieces, as many as the progress record's map flags.</summary>
    public const int PieceCount = 6;

    public SceneObject?[] MapPieces = [];
    public SceneObject? Text;

    protected override void OnEnable()
    {
        GameManager? gm = GameManager.GM;
        for (int i = 0; i < MapPieces.Length; i++)
            MapPieces[i]?.SetActive(gm is not null && gm.IsMapPieceUnlocked(i));
    }

    protected override void Update()
    {
        bool firstShown = MapPieces.Length > 0 && MapPieces[0] is { ActiveInHierarchy: true };
        Text?.SetActive(!firstShown);
    }
}
