using Fathom.Game.Menus;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// The pause panel's actions: pause, resume, quit to the menu scene, the upgrades scene and restart. Pausing is
/// the global time scale, which other moments set too; the last writer wins. Pearls picked up in a run reach the
/// save file only at certain moments, so every way out of a run saves the progress record first.
/// </summary>
public sealed class GameplayController : Behaviour
{
    public const string MenuScene = "Map";
    public const string UpgradesScene = "Upgrades";

    /// <summary>This host's GameplayController, published in the slot of the component's host.</summary>
    public static GameplayController? GMC
    {
        get => GameSlots.Current?.GMC;
        set { if (GameSlots.For(value) is { } slots) slots.GMC = value; }
    }

    public SceneObject? PausePanel;
    public bool GamePaused;

    protected override void OnCreate()
    {
        if (GMC is null || !GMC.IsLive) GMC = this;
    }

    protected override void Start()
    {
        Host.Time.TimeScale = 1f;
        GamePaused = false;
    }

    /// <summary>The window lost the player's attention: a run in play pauses and waits for the player.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (!paused || GMC != this) return;
        if (RunInPlay) PauseTheGame();
        else SaveRunProgress();
    }

    /// <summary>
    /// A run the player is steering right now: the in-run display is shown and time runs. Only then do the pause
    /// button, Esc and focus loss pause, so resuming never starts the game under the tutorial, the continue offer
    /// or the result panel.
    /// </summary>
    public bool RunInPlay
    {
        get
        {
            MainMenuController? mm = MainMenuController.instance;
            return !GamePaused && Host.Time.TimeScale == 1f && mm?.GameUI is { ActiveInHierarchy: true };
        }
    }

    /// <summary>The in-run display's pause button: pauses only a run in play.</summary>
    public void PauseRun()
    {
        if (RunInPlay) PauseTheGame();
    }

    public void PauseTheGame()
    {
        SaveRunProgress();
        GamePaused = true;
        Host.Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
    }

    public void ResumeTheGame()
    {
        GamePaused = false;
        Host.Time.TimeScale = 1f;
        PausePanel?.SetActive(false);
    }

    public void ReadyToStart() => Host.Time.TimeScale = 1f;

    public void QuitTheGame()
    {
        LeaveRun();
        GamePaused = false;
        Host.Time.TimeScale = 1f;
        Host.Scenes.Load(MenuScene);
    }

    /// <summary>Loads the upgrades scene; the time scale is left as it is (its own controller sets 1 on start).</summary>
    public void Upgrades()
    {
        LeaveRun();
        Host.Scenes.Load(UpgradesScene);
    }

    public void Restart()
    {
        LeaveRun();
        Host.Scenes.Load(Host.Scenes.ActiveSceneIndex);
    }

    /// <summary>A scene load is about to end the run: its distance counts, as a declined continue's would.</summary>
    public static void LeaveRun()
    {
        if (Player.instance is { GameRunning: true } p && p.IsLive) p.EndRunOnQuit();
        else SaveRunProgress();
    }

    /// <summary>Saves the progress record while a run is going, so its pearls outlive the reload that follows.</summary>
    public static void SaveRunProgress()
    {
        if (Player.instance is { GameRunning: true } p && p.IsLive) GameManager.GM?.Save();
    }
}
