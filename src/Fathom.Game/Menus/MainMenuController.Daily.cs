using Fathom.Game.Audio;
using Fathom.Game.Core;
using Fathom.Host.Platform;

namespace Fathom.Game.Menus;

public sealed partial class MainMenuController
{
    public const float DailyReward = 100f;
    public const string ReminderText = "Don't miss your daily reward!";

    private NotificationRequest? _reminder;

    /// <summary>The daily check: a calendar day after the last reward's pays the reward, else the menu shows.</summary>
    public void TimerUpdate()
    {
        DateTime now = Host.Services.Clock.LocalNow;
        Current = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        GameManager? gm = GameManager.GM;
        DateTime last = gm?.Last ?? default;
        // The whole date counts: a player back on the same day of a later month is rewarded too. Only a date after
        // the last reward's pays: a clock set back, or a flight to an earlier time zone, pays nothing and leaves
        // the last reward's date where it is.
        bool due = Current.Date > last.Date;
        // A new player sees the game before any sheet covers it: the reward waits for the end of the first dive.
        DailyWaits = due && gm is not null && gm.TimesMapStarted == 0;
        if (due && !DailyWaits)
        {
            GiveDailyRewardUI();
            return;
        }
        Show(GameUI, false);
        Show(GameResultUI, false);
        Show(ContinueUI, false);
        Show(DailyRewardUI, false);
        Show(MenuUI, true);
        MenuUIAn?.SetBool(HideFlag, false);
    }

    /// <summary>The reward held back on a first launch, paid when the menu comes back after the first dive.</summary>
    internal bool DailyWaits;

    /// <summary>Pays a held-back reward now that the menu comes back.</summary>
    private void PayWaitingReward()
    {
        if (DailyWaits) TimerUpdate();
    }

    /// <summary>Pays the reward and shows its panel.</summary>
    public void GiveDailyRewardUI()
    {
        SoundManager.instance?.RecordMusic();
        GameManager? gm = GameManager.GM;
        if (gm is not null)
        {
            gm.Last = Current;
            gm.Save();
        }
        Show(MenuUI, false);
        Show(GameUI, false);
        Show(GameResultUI, false);
        Show(ContinueUI, false);
        Show(DailyRewardUI, true);
        if (gm is null) return;
        gm.MoneyInSafehouse += DailyReward;
        gm.Save();
    }

    /// <summary>The reward panel's close button: back to the menu, and a reminder for tomorrow.</summary>
    /// <summary>
    /// The daily reminder: the same every day, so made once (at the scene's start, not in the frame that closes the
    /// reward panel), again only if the title setting changed.
    /// </summary>
    private NotificationRequest Reminder()
    {
        string title = Host.Services.Settings.GetString("notification.title", FathomGame.Title) ?? FathomGame.Title;
        if (_reminder is null || _reminder.Title != title)
            _reminder = new NotificationRequest(TimeSpan.FromSeconds(86400), title, ReminderText, 0f, 0.6f, 1f, 1f, NotificationIcon.Star);
        return _reminder;
    }

    public void CloseDailyRewards()
    {
        Show(DailyRewardUI, false);
        Show(MenuUI, true);
        NotificationRequest reminder = Reminder();
        try
        {
            Host.Services.Notifications.Schedule(reminder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Host.Log.Warn($"The daily reminder could not be scheduled: {e.Message}");
        }
    }
}
