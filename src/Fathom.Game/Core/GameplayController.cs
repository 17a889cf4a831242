using Fathom.Game.Menus;
using Fathom.Host.Scene;
using Fathom.Host.Storage;
using Fathom.Host.UI;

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

    /// <summary>Seconds of the resume countdown (3, 2, 1) after a pause.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>The big number shown while the countdown runs.</summary>
    public TextLabel? CountdownText;

    /// <summary>Real seconds left before a resumed dive moves again; 0 when no countdown runs.</summary>
    public float CountdownLeft { get; private set; }

    public bool CountingDown => CountdownLeft > 0f;

    /// <summary>
    /// The lowest game speed the dive in progress (or the last one) has run at: below 1 it was an assisted dive,
    /// which records and replays mark. Back to 1 when the next dive starts.
    /// </summary>
    public float LowestSpeed { get; private set; } = 1f;

    public bool RunSlowed => LowestSpeed < 1f;

    private bool _wasRunning;
    private int _shownCount = -1;

    protected override void OnCreate()
    {
        if (GMC is null || !GMC.IsLive) GMC = this;
    }

    protected override void Start()
    {
        Host.Time.TimeScale = 1f;
        GamePaused = false;
        CountdownText?.Object.SetActive(false);
    }

    protected override void Update()
    {
        // The player's game speed holds during dives only: menus and their music keep their own pace.
        bool running = Player.instance is { GameRunning: true } p && p.IsLive;
        float speed = Host.Services.Prefs.GameSpeed;
        if (running && !_wasRunning) LowestSpeed = 1f;
        _wasRunning = running;
        if (running && speed < LowestSpeed) LowestSpeed = speed;
        if (GMC == this) Host.Time.Speed = running ? speed : 1f;

        if (!CountingDown) return;
        CountdownLeft -= Host.Time.UnscaledDeltaTime;
        if (CountdownLeft <= 0f)
        {
            CountdownLeft = 0f;
            _shownCount = -1;
            CountdownText?.Object.SetActive(false);
            Host.Time.TimeScale = 1f;
            return;
        }
        int shown = (int)MathF.Ceiling(CountdownLeft);
        if (shown != _shownCount && CountdownText is not null)
        {
            _shownCount = shown;
            CountdownText.Text = CountdownDigits[Math.Clamp(shown, 1, 3)];
        }
    }

    private static readonly string[] CountdownDigits = ["", "1", "2", "3"];

    /// <summary>The window lost the player's attention: a run in play pauses and waits for the player.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (!paused || GMC != this) return;
        if (RunInPlay || CountingDown) PauseTheGame();
        else SaveRunProgress();
        // The player may not come back: what was saved reaches the disk now.
        FathomGame.FlushSaves(Host);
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
        StopCountdown();
        SaveRunProgress();
        GamePaused = true;
        Host.Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
    }

    /// <summary>Leaves the pause; with the resume countdown on (the default), time runs again after 3, 2, 1.</summary>
    public void ResumeTheGame()
    {
        GamePaused = false;
        PausePanel?.SetActive(false);
        if (Host.Services.Prefs.IsOn(Setting.ResumeCountdown) && Player.instance is { GameRunning: true })
        {
            CountdownLeft = CountdownSeconds;
            _shownCount = -1;
            CountdownText?.Object.SetActive(true);
            if (CountdownText is not null) CountdownText.Text = CountdownDigits[3];
            Host.Time.TimeScale = 0f;
            return;
        }
        Host.Time.TimeScale = 1f;
    }

    private void StopCountdown()
    {
        CountdownLeft = 0f;
        _shownCount = -1;
        CountdownText?.Object.SetActive(false);
    }

    public void ReadyToStart() => Host.Time.TimeScale = 1f;

    public void QuitTheGame()
    {
        StopCountdown();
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
