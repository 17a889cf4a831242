/*
 * Writes the tier and the count of goals met into the label on the same object, composing the line
 * piece by piece in a stack buffer whenever the object is enabled.
 */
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
        Span<char> buf = stackalloc char[64];
        int n = 0;
        Hud.LabelText.Append(buf, ref n, "Tier ");
        // `n` moves on only when the number fits; otherwise the number is left out and the next
        // piece starts in its place.
        if (j.Goals.Tier.TryFormat(buf[n..], out int w, default, Hud.LabelText.Culture)) n += w;
        Hud.LabelText.Append(buf, ref n, " · ");
        if (met.TryFormat(buf[n..], out w, "N0", Hud.LabelText.Culture)) n += w;
        // Zero takes the plural too: "0 goals met".
        Hud.LabelText.Append(buf, ref n, met == 1 ? " goal met" : " goals met");
        Hud.LabelText.Set(label, buf[..n]);
    }
}
