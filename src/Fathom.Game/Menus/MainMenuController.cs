using Fathom.Game.Core;
using Fathom.Game.Services;
using Fathom.Game.World;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// Decides which screen the player sees: daily reward, menu, personal page, mystery map, the in-run display, the
/// continue offer and the result panel; and puts the diver, the camera and the time scale back after a run.
/// The outfit operations and other screens add their parts in their own files of this class.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public const string HideFlag = "Dissappear";

    /// <summary>This host's MainMenuController, published in the slot of the component's host.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name every caller knows it by.")]
    public static MainMenuController? instance
    {
        get => GameSlots.Current?.Menu;
        set { if (GameSlots.For(value) is { } slots) slots.Menu = value; }
    }

    public SceneObject? MenuUI;
    public SceneObject? GameUI;
    public SceneObject? GameResultUI;
    public SceneObject? ContinueUI;
    public SceneObject? DailyRewardUI;
    public SceneObject? MoneyCounter;
    public SceneObject? PersonalPageUI;
    public SceneObject? MysteryMapUI;
    public SceneObject? CheckpointNotificationUI;
    public Animator? MenuUIAn;
    public Animator? GameUIAn;
    public SceneObject? PlayButton;
    public SceneObject? BuyButton;
    public DateTime Current;
    public int Outfit2Price, Outfit3Price, Outfit4Price;

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        GameManager.GM?.Load();
        TimerUpdate();
        _ = Reminder();
    }

    protected override void Update()
    {
        if (MoneyCounter is null) return;
        if (Shown(MenuUI)) MoneyCounter.SetActive(Shown(BuyButton));
        else MoneyCounter.SetActive(!Shown(ContinueUI));
    }

    private static bool Shown(SceneObject? o) => o is not null && o.ActiveInHierarchy;

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    /// <summary>The play button: a new run from the menu.</summary>
    /// <summary>The settings' "tutorial on the next dive": this dive shows it again, once.</summary>
    private void ReplayTutorialIfAsked(GameManager? gm)
    {
        var prefs = Host.Services.Prefs;
        if (gm is null || !prefs.IsOn(Fathom.Host.Storage.Setting.ReplayTutorial)) return;
        gm.TutorialPassed = false;
        prefs.Set(Fathom.Host.Storage.Setting.ReplayTutorial, false);
        prefs.Save();
    }

    public void StartGame()
    {
        // A glide back still under way would leave the camera pulled two ways and the last run's bands set.
        CameraMovement.instance?.CompleteReset();
        GameManager? gm = GameManager.GM;
        gm?.Reload();
        ReplayTutorialIfAsked(gm);
        AnalyticsCalls.CustomEvent(Host, "gameStarted");
        if (gm is not null) gm.TimesMapStarted += 1;
        if (Shown(MenuUI))
        {
            MenuUIAn?.SetBool(HideFlag, true);
            Show(MenuUI, false);
            Show(CheckpointNotificationUI, false);
        }
        Show(GameUI, true);
        PrepareRun(false);
        Player.instance?.Dive();
    }

    /// <summary>The result panel (from the diver's game over).</summary>
    public void GameOver()
    {
        GameUIAn?.SetBool(HideFlag, true);
        Show(GameUI, false);
        Show(ContinueUI, false);
        Show(GameResultUI, true);
        MenuUIAn?.SetBool(HideFlag, false);
    }

    public void ContinueShow()
    {
        Show(ContinueUI, true);
        Show(GameUI, false);
    }

    public void ContinueHide()
    {
        Show(ContinueUI, false);
        Show(GameUI, true);
    }

    /// <summary>From the result panel back towards the menu.</summary>
    public void ResetLevel()
    {
        Player? p = Player.instance;
        p?.ResetPlayerPos();
        if (p is not null) p.GameRunning = false;
        Show(GameUI, false);
        GameManager? gm = GameManager.GM;
        if (gm is not null && (gm.TimesMapStarted & 3) == 0) AdManager.instance?.ShowInterstitial();
        gm?.Save();
        if (Shown(GameResultUI)) Show(GameResultUI, false);
        Host.Time.TimeScale = 1f;
        if (CameraMovement.instance is { } cam)
        {
            cam.ResetCameraB = true;
            cam.CameraIsMoving = true;
        }
    }

    /// <summary>The menu, or the mystery map when a newly found piece waits (1.5 s after the diver is back).</summary>
    public void Menu()
    {
        if (Shown(GameUI)) Show(GameUI, false);
        GameManager? gm = GameManager.GM;
        if (gm is not null && gm.MapNotification)
        {
            SoundCalls.Start("PlayMapSoundtrack");
            Show(MysteryMapUI, true);
            Show(MenuUI, false);
            gm.MapNotification = false;
            gm.Save();
            return;
        }
        Show(MysteryMapUI, false);
        Show(MenuUI, true);
        PayWaitingReward();
    }

    public void MapOn()
    {
        Show(MysteryMapUI, true);
        Show(MenuUI, false);
        SoundCalls.Start("PlayMapSoundtrack");
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        gm.MapNotification = false;
        gm.Save();
    }

    public void MapOff()
    {
        Show(MysteryMapUI, false);
        Show(MenuUI, true);
        SoundCalls.Start("PlayIntroSoundtrack");
        PayWaitingReward();
    }

    public void PersonalPageOn()
    {
        Show(PersonalPageUI, true);
        Show(MenuUI, false);
    }

    public void PersonalPageOff()
    {
        Show(PersonalPageUI, false);
        Show(MenuUI, true);
    }

    /// <summary>Leaves the menu for the shop; the shop's own buttons lead on and back.</summary>
    public void OpenShopUI() => Show(MenuUI, false);

    public void HideGameUI() => Show(GameUI, false);

    public void ShowGameUI() => Show(GameUI, true);

    public void CheckpointNotification() => Show(CheckpointNotificationUI, true);

    /// <summary>The diver's outfit changed: the outfit shop refreshes its buttons and in-use flags.</summary>
    internal void OutfitChanged() => CheckOutfitInShop();

    /// <summary>Filled in by the outfit shop's file of this class (it calls its CheckOutfit).</summary>
    partial void CheckOutfitInShop();
}
