using Fathom.Game.Progress;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The daily dive's button and notices: a dot and a line on the menu while today's dive is not played, and the
/// button's caption ("practice" once it is).
/// </summary>
public sealed class DailyNotice : Behaviour
{
    public SceneObject? Dot;
    public TextLabel? Caption;
    public TextLabel? MenuLine;

    private int _state = -1;

    protected override void Update()
    {
        Journal journal = Journal.Of(Host);
        bool played = journal.Data.Daily.Find(journal.Today) is not null;
        int state = played ? 1 : 0;
        if (state == _state) return;
        _state = state;
        Dot?.SetActive(!played);
        if (Caption is not null) Caption.Text = played ? "DAILY PRACTICE" : "DAILY DIVE";
        if (MenuLine is not null) MenuLine.Text = played ? "" : "Today's dive is waiting";
    }
}
