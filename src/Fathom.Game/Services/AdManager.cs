using Fathom.Game.Core;
using Fathom.Game.Menus;
using Fathom.Host.Platform;
using Fathom.Host.Scene;

namespace Fathom.Game.Services;

/// <summary>
/// The game's only contact with the ad service: the rewarded placement that buys the run's continue, and the
/// interstitial on every fourth return to the menu. Published as <see cref="instance"/> before its first frame.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "video";
    public const string GameIdSetting = "ads.gameId";
    public const string DefaultGameId = "3407218";

    /// <summary>This host's AdManager, published in the slot of the component's host.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name every caller knows it by.")]
    public static AdManager? instance
    {
        get => GameSlots.Current?.Ads;
        set { if (GameSlots.For(value) is { } slots) slots.Ads = value; }
    }

    public bool Ready;

    // Made with the manager, not at the first ad: a method group makes a new delegate each time.
    private readonly Action<ShowResult> _onRewarded, _onInterstitial, _onSwap;

    public AdManager()
    {
        _onRewarded = HandleShowResult;
        _onInterstitial = HandleShowSkip;
        _onSwap = HandleSwapResult;
    }
    private int _swapSlot = -1;

    private IAdService Ads => Host.Services.Ads;

    protected override void Start()
    {
        instance = this;
        string id = Host.Services.Settings.GetString(GameIdSetting, DefaultGameId) ?? DefaultGameId;
        Ads.Initialize(id, false);
    }

    protected override void Update() => Ready = Ads.IsReady(RewardedPlacement);

    /// <summary>The continue panel's watch button.</summary>
    public void ShowRewardedAd()
    {
        // A second press while the video plays must not end the run that the first press is buying.
        if (Ads.IsShowing) return;
        if (!Ads.IsReady(RewardedPlacement))
        {
            Player.instance?.GameOver();
            return;
        }
        Ads.Show(RewardedPlacement, _onRewarded);
        Host.Time.TimeScale = 0f;
    }

    /// <summary>The rewarded video's result; it counts only while the continue offer stands.</summary>
    public void HandleShowResult(ShowResult result)
    {
        // A late or repeated result must never revive the diver on the result panel or end a run twice.
        SceneObject? panel = MainMenuController.instance?.ContinueUI;
        if (panel is null || !panel.ActiveInHierarchy) return;
        Player? p = Player.instance;
        if (p is null) return;
        switch (result)
        {
            case ShowResult.Failed:
            case ShowResult.Skipped:
                p.GameOver();
                break;
            case ShowResult.Finished:
                p.Respawn();
                break;
        }
    }

    /// <summary>
    /// A goal's swap button: the same rewarded placement as the continue. A finished card swaps the goal; a
    /// skipped or failed one, or none ready, leaves it; a second press while a card plays does nothing.
    /// </summary>
    public void ShowGoalSwapAd(int slot)
    {
        if (Ads.IsShowing || !Ads.IsReady(RewardedPlacement)) return;
        _swapSlot = slot;
        Ads.Show(RewardedPlacement, _onSwap);
        Host.Time.TimeScale = 0f;
    }

    /// <summary>The swap card's result; only the first result of a showing counts.</summary>
    public void HandleSwapResult(ShowResult result)
    {
        int slot = _swapSlot;
        if (slot < 0) return;
        _swapSlot = -1;
        Host.Time.TimeScale = 1f;
        if (result == ShowResult.Finished) Progress.Journal.Of(Host).SwapGoal(slot);
    }

    /// <summary>Shows the interstitial when one is ready.</summary>
    public void ShowInterstitial()
    {
        if (!Ads.IsReady(InterstitialPlacement)) return;
        Ads.Show(InterstitialPlacement, _onInterstitial);
        Host.Time.TimeScale = 0f;
    }

    /// <summary>The interstitial's outcome is not used.</summary>
    public void HandleShowSkip(ShowResult result)
    {
    }
}
