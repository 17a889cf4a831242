using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>Sizes the font of a pearl label for the screen; it writes no text.</summary>
public sealed class MoneyText : Behaviour
{
    public Player? player;
    public int FontSize = 48;
    public TextLabel? MoneyCount;

    protected override void OnCreate()
    {
        player = DiverLookup.Find(this);
        if (MoneyCount is not null) MoneyCount.FontSize = ScreenFont.Scaled(Host.Input, FontSize);
    }
}
