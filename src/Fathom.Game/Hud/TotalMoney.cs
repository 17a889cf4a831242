using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>
/// The pearl balance, counted smoothly towards its value and shortened with "K" for thousands and "M" for
/// millions (999, 1K, 1.1K, 25.3K, 2M).
/// </summary>
public sealed class TotalMoney : Behaviour
{
    public const string Thousands = "K";
    public const string Millions = "M";

    public TextLabel? totalMoney;
    public float CurrentMoney;

    protected override void Start()
    {
        totalMoney = GetComponent<TextLabel>();
        // Starts at the balance so the menu does not count up from zero each time the scene loads.
        CurrentMoney = (int)(GameManager.GM?.MoneyInSafehouse ?? 0f);
        Write();
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        // A count that went bad (a balance that was not a number) would never move again; it restarts at the balance.
        if (!float.IsFinite(CurrentMoney)) CurrentMoney = gm.MoneyInSafehouse;
        CurrentMoney = SmoothCount.Step(CurrentMoney, gm.MoneyInSafehouse);
        Write();
    }

    private readonly LastWrite _last = new();

    private void Write()
    {
        if (_last.Unchanged(totalMoney, CurrentMoney)) return;
        Span<char> buf = stackalloc char[48];
        if (!TryFormat(CurrentMoney, buf, out int n)) return;
        LabelText.Set(totalMoney, buf[..n]);
        if (totalMoney is not null) _last.Wrote(CurrentMoney, buf[..n]);
    }

    /// <summary>The counter's text for <paramref name="v"/>; false for a negative value (the label keeps its text).</summary>
    public static bool TryFormat(float v, Span<char> buffer, out int written)
    {
        written = 0;
        if (!(v >= 0f)) return false;
        if (v < 1000f) return v.TryFormat(buffer, out written, "F0", LabelText.Culture);
        float shown;
        bool whole;
        string suffix;
        if (v < 1000000f)
        {
            shown = v / 1000f;
            whole = v % 1000f < 100f;
            suffix = Thousands;
        }
        else
        {
            shown = v / 1000000f;
            whole = v % 1000000f < 0.1f;
            suffix = Millions;
        }
        if (!shown.TryFormat(buffer, out written, whole ? "F0" : "F1", LabelText.Culture)) return false;
        return LabelText.Append(buffer, ref written, suffix);
    }

    /// <summary>The text for <paramref name="v"/>, or null for a negative value.</summary>
    public static string? Format(float v)
    {
        Span<char> buf = stackalloc char[48];
        return TryFormat(v, buf, out int n) ? new string(buf[..n]) : null;
    }
}
