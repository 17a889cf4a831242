using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Menus;

/// <summary>
/// The three-page tutorial overlay. It is carried by the diver's hand hint, so its set-up runs once, the first
/// time the hint is shown: the game freezes and the in-run display steps aside until the overlay is closed.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public SceneObject? Message1, Message2, Message3;

    /// <summary>
    /// Seconds after the overlay closes in which no hazard can reach the diver: the player's hands come back from
    /// the pages to the steering before the dive can end.
    /// </summary>
    public const float CloseGrace = 1.5f;

    protected override void OnCreate()
    {
        Message1?.SetActive(true);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        Host.Time.TimeScale = 0f;
        MainMenuController.instance?.HideGameUI();
    }

    public void ActivateMessage2()
    {
        Message1?.SetActive(false);
        Message2?.SetActive(true);
        Message3?.SetActive(false);
    }

    public void ActivateMessage3()
    {
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(true);
    }

    /// <summary>Closes the overlay from any page: the run goes on and the tutorial counts as passed.</summary>
    public void TurnOffMessage()
    {
        Message1?.SetActive(false);
        Message2?.SetActive(false);
        Message3?.SetActive(false);
        MainMenuController.instance?.ShowGameUI();
        if (GameManager.GM is { } gm)
        {
            gm.TutorialPassed = true;
            gm.Save();
        }
        Object.SetActive(false);
        Host.Time.TimeScale = 1f;
        if (Player.instance is { } diver) diver.StartGrace = MathF.Max(diver.StartGrace, CloseGrace);
    }
}
