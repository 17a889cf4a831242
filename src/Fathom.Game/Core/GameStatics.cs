using Fathom.Game.Audio;
using Fathom.Game.Economy;
using Fathom.Game.Menus;
using Fathom.Game.Services;
using Fathom.Game.World;

namespace Fathom.Game.Core;

/// <summary>The one place that clears the game's static singletons; every test fixture and each new host calls it.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.GM = null;
        SoundManager.instance = null;
        UpgradesController.UP = null;
        UpgradesPanel.UpgradePanel = null;
        GameplayController.GMC = null;
        ObstacleSpawner.OS = null;
        Player.instance = null;
        MainMenuController.instance = null;
        TemplateSpawner.TS = null;
        TemplateSpawner.Placed = null;
        CameraMovement.instance = null;
        AdManager.instance = null;
    }
}
