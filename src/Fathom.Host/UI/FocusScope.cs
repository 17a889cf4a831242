using Fathom.Host.Scene;

namespace Fathom.Host.UI;

/// <summary>
/// Marks a panel or screen as a place the keyboard focus lives in. While it is the topmost one shown (highest
/// canvas, then the one opened last), Tab and the arrows move only among its buttons; when it opens, its main
/// button takes the focus and the keys held at that moment are ignored until they are let go; when it closes, the
/// focus goes back to the button that opened it. A screen gets all of this by carrying the component.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button focused when the scope opens; when it cannot be pressed, the biggest button that can.</summary>
    public Button? MainButton { get; set; }

    /// <summary>
    /// False for a display that is on screen while the player is busy with something else (the dive's display): it
    /// confines the focus but puts none on its own, so the confirm key does not press its buttons by surprise.
    /// </summary>
    public bool AutoFocus { get; set; } = true;

    /// <summary>The button that had the focus (or was pressed) when the scope opened; it gets the focus back.</summary>
    public Button? Opener { get; internal set; }

    internal long OpenedAt { get; set; }

    protected override void OnEnable() => Host.Ui.OpenScope(this);

    protected override void OnDisable() => Host.Ui.CloseScope(this);
}
