/*
 * Polls the player on every update and rewrites the title and picture while no run is in progress;
 * nothing here clears them once a run starts.
 */
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>Writes the result title and picture while no run is in progress.</summary>
public sealed class GameResultPanel : Behaviour
{
    public const string Title = "You Won!";

    public TextLabel? GameResult;
    public string[] ResultSprite = [];
    public Image? ResultImg;
    public Player? playerscript;

    protected override void Update()
    {
        // An unassigned player writes nothing.
        if (playerscript is not null && !playerscript.GameRunning) GameOver();
    }

    public void GameOver()
    {
        if (GameResult is not null) GameResult.Text = Title;
        // Takes the first entry; an empty array leaves the picture unchanged.
        if (ResultImg is not null && ResultSprite.Length > 0) ResultImg.Sprite = ResultSprite[0];
    }
}
