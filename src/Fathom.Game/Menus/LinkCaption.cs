using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Menus;

/// <summary>
/// The menu's row of link buttons are pictures only: while one of them has the keyboard focus (with the ring shown)
/// or the pointer over it, a caption above the row says what it opens.
/// </summary>
public sealed class LinkCaption : Behaviour
{
    public Button[] Links = [];
    public string[] Captions = [];
    public TextLabel? Label;

    /// <summary>The caption shown now, or null (tests read it).</summary>
    public string? Shown { get; private set; }

    protected override void Update()
    {
        int at = -1;
        UiSystem ui = Host.Ui;
        if (ui.FocusShown && ui.Focused is { } f) at = Array.IndexOf(Links, f);
        if (at < 0 && ui.HitTest(Host.Input.PointerPosition) is { } over) at = Array.IndexOf(Links, over);
        string? text = at >= 0 && at < Captions.Length ? Captions[at] : null;
        if (ReferenceEquals(text, Shown)) return;
        Shown = text;
        if (Label is null) return;
        if (text is not null) Label.Text = text;
        Label.Object.SetActive(text is not null);
    }
}
