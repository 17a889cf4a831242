/*
 * Formats the game manager's balance into a stack buffer every frame and passes it to LabelText,
 * which leaves a label that already reads the same alone.
 */
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Hud;

/// <summary>The pearl balance as a plain number followed by " $" (250 $).</summary>
public sealed class MoneyInSafeHouseText : Behaviour
{
    public const string Suffix = " $";

    public int FontSize = 48;
    public TextLabel? TotalMoney;

    protected override void Start()
    {
        // Overwrites any label assigned earlier; if none is found, Write does nothing.
        TotalMoney = GetComponent<TextLabel>();
        if (TotalMoney is not null) TotalMoney.FontSize = ScreenFont.Scaled(Host.Input, FontSize);
        Write();
    }

    protected override void Update() => Write();

    private void Write()
    {
        GameManager? gm = GameManager.GM;
        if (TotalMoney is null || gm is null) return;
        Span<char> buf = stackalloc char[48];
        if (!gm.MoneyInSafehouse.TryFormat(buf, out int n, default, LabelText.Culture)) return;
        // Append advances n past the suffix: 250 gives n = 3, then 5.
        if (LabelText.Append(buf, ref n, Suffix)) LabelText.Set(TotalMoney, buf[..n]);
    }
}
