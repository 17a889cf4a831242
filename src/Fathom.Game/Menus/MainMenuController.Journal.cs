using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Menus;

public sealed partial class MainMenuController
{
    /// <summary>The records screen.</summary>
    public SceneObject? RecordsUI;

    private bool _dailyRequested;
    private bool _recordsFromPersonalPage;

    /// <summary>The daily dive button: today's water from the surface, no checkpoints.</summary>
    public void StartDailyDive()
    {
        _dailyRequested = true;
        StartGame();
    }

    /// <summary>Sets the run up as a plain or a daily dive and opens it in the journal.</summary>
    private void PrepareRun(bool daily)
    {
        daily |= _dailyRequested;
        _dailyRequested = false;
        Journal journal = Journal.Of(Host);
        if (Player.instance is { } p) p.Daily = daily;
        TemplateSpawner.TS?.UseDailyWater(daily ? DailyDive.SeedOf(journal.Today) : null);
        journal.DiveStarted(daily);
    }

    public void RecordsOn()
    {
        _recordsFromPersonalPage = false;
        Show(RecordsUI, true);
        Show(MenuUI, false);
    }

    /// <summary>The personal page's records button.</summary>
    public void PersonalRecordsOn()
    {
        _recordsFromPersonalPage = true;
        Show(RecordsUI, true);
        Show(PersonalPageUI, false);
    }

    public void RecordsOff()
    {
        Show(RecordsUI, false);
        Show(_recordsFromPersonalPage ? PersonalPageUI : MenuUI, true);
        _recordsFromPersonalPage = false;
    }
}
