using Fathom.Game.Core;
using Fathom.Game.Progress;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The in-run display's line that names a daily dive, and whether it is the scored try or practice.</summary>
public sealed class DailyRunLabel : Behaviour
{
    private int _state = -1;

    protected override void Update()
    {
        Player? p = Player.instance;
        bool daily = p is not null && p.Daily && (p.GameRunning || p.DiveBool);
        int state = daily ? Journal.Of(Host).Dive.Scored ? 2 : 1 : 0;
        if (state == _state || GetComponent<TextLabel>() is not { } label) return;
        _state = state;
        label.Text = state switch { 2 => "DAILY DIVE", 1 => "DAILY DIVE · PRACTICE", _ => "" };
    }
}
