using Fathom.Game.Menus;
using Fathom.Host.Input;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// Esc (or the gamepad's Start or B): pauses a run in play (and resumes from the pause panel), or steps back in menus: closes the upgrade shop,
/// the mystery map or the personal page, and leaves the upgrades scene. Over the tutorial, the continue offer and
/// the result panel it does nothing, and it never quits.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The upgrade shop's panel (the menu comes back when it closes).</summary>
    public SceneObject? ShopPanel;

    /// <summary>In the upgrades scene Esc goes back to the menu scene.</summary>
    public bool LeavesScene;

    protected override void Update()
    {
        var input = Host.Input;
        if (input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.GamepadStart) || input.IsKeyPressed(Key.GamepadB)) Back();
    }

    public void Back()
    {
        GameplayController? gc = GameplayController.GMC;
        if (gc is not null && gc.IsLive)
        {
            if (gc.GamePaused && gc.PausePanel is { ActiveInHierarchy: true })
            {
                gc.ResumeTheGame();
                return;
            }
            if (gc.RunInPlay)
            {
                gc.PauseTheGame();
                return;
            }
            if (LeavesScene)
            {
                gc.QuitTheGame();
                return;
            }
        }
        MainMenuController? mm = MainMenuController.instance;
        if (mm is null) return;
        if (ShopPanel is { ActiveInHierarchy: true })
        {
            ShopPanel.SetActive(false);
            mm.MenuUI?.SetActive(true);
        }
        else if (mm.MysteryMapUI is { ActiveInHierarchy: true }) mm.MapOff();
        else if (mm.RecordsUI is { ActiveInHierarchy: true }) mm.RecordsOff();
        else if (mm.PersonalPageUI is { ActiveInHierarchy: true }) mm.PersonalPageOff();
    }
}
