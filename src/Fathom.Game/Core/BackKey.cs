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

    /// <summary>The settings screen, which goes back to where it was opened from.</summary>
    public Menus.SettingsScreen? Settings;

    /// <summary>In the upgrades scene Esc goes back to the menu scene.</summary>
    public bool LeavesScene;

    protected override void Update()
    {
        var input = Host.Input;
        // A key being bound on the settings screen is that screen's.
        if (Host.Ui.KeysCaptured) return;
        bool pause = input.IsActionPressed(InputAction.Pause), back = input.IsActionPressed(InputAction.Back);
        if (pause || back) Back(menus: back);
    }

    public void Back() => Back(menus: true);

    /// <summary>Resumes or pauses a dive; with <paramref name="menus"/> also steps back in menus (the pause key does not).</summary>
    public void Back(bool menus)
    {
        // The settings screen lies over the pause panel and the menus: it goes first.
        if (Settings is { IsShown: true } settings)
        {
            if (menus) settings.Back();
            return;
        }
        GameplayController? gc = GameplayController.GMC;
        if (gc is not null && gc.IsLive)
        {
            if (gc.GamePaused && gc.PausePanel is { ActiveInHierarchy: true })
            {
                gc.ResumeTheGame();
                return;
            }
            if (gc.RunInPlay || gc.CountingDown)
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
        if (!menus) return;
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
