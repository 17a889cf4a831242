using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The pearl balance as a plain number (250), read through the live progress record.</summary>
public sealed class PearlsOnRunText : Behaviour
{
    public Player? player;
    public TextLabel? MoneyCount;
    public GameManager? GM;

    protected override void OnCreate()
    {
        player = DiverLookup.Find(this);
        Write();
    }

    protected override void Update() => Write();

    private void Write()
    {
        // The scene's own record removes itself when the scene is loaded again; the live one is the app's.
        if (GameManager.GM is { } live) GM = live;
        if (GM is null || !GM.IsLive || MoneyCount is null) return;
        Span<char> buf = stackalloc char[48];
        if (GM.MoneyInSafehouse.TryFormat(buf, out int n, default, LabelText.Culture)) LabelText.Set(MoneyCount, buf[..n]);
    }
}
