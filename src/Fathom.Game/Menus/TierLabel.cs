using Fathom.Game.Progress;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>The personal page's tier line, written each time the page opens.</summary>
public sealed class TierLabel : Behaviour
{
    protected override void OnEnable()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        Journal j = Journal.Of(Host);
        int met = j.Data.Goals.Met;
        label.Text = "Tier " + j.Goals.Tier.ToString(Hud.LabelText.Culture) + " · " + met.ToString("N0", Hud.LabelText.Culture) + (met == 1 ? " goal met" : " goals met");
    }
}
