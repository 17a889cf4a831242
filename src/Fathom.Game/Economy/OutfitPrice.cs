using System.Globalization;
using Fathom.Game.Core;
using Fathom.Host.Scene;
using Fathom.Host.UI;

namespace Fathom.Game.Economy;

/// <summary>
/// The buy button's label and switch: the price of the outfit shown (fixed amounts), or the pearl balance when
/// the outfit has no price; buying is enabled only when the balance covers the amount.
/// </summary>
public sealed class OutfitPrice : Behaviour
{
    public TextLabel? totalMoney;
    public Player? playerscript;
    public Button? BuyButton;

    private float _shownBalance = float.NaN;
    private string _balanceText = "";

    /// <summary>The balance needed to buy outfit 2, 3 or 4; 0 for any other number.</summary>
    public static float AmountFor(int outfit) => outfit switch
    {
        2 => 600f,
        3 => 3000f,
        4 => 9000f,
        _ => 0f,
    };

    public static string? PriceText(int outfit) => outfit switch
    {
        2 => "600",
        3 => "3000",
        4 => "9000",
        _ => null,
    };

    protected override void Start()
    {
        totalMoney = GetComponent<TextLabel>();
        Refresh();
    }

    protected override void PhysicsStep() => Refresh();

    private void Refresh()
    {
        GameManager? gm = GameManager.GM;
        if (gm is null) return;
        float balance = gm.MoneyInSafehouse;
        int outfit = playerscript?.CurrentOutfit ?? 0;
        string? price = PriceText(outfit);
        if (price is null)
        {
            if (totalMoney is not null) totalMoney.Text = BalanceText(balance);
            return;
        }
        if (totalMoney is not null) totalMoney.Text = price;
        if (BuyButton is not null) BuyButton.Interactable = balance >= AmountFor(outfit);
    }

    // The text is rebuilt only when the balance changes, so a step allocates nothing.
    private string BalanceText(float balance)
    {
        if (!balance.Equals(_shownBalance))
        {
            _shownBalance = balance;
            _balanceText = balance.ToString(CultureInfo.InvariantCulture);
        }
        return _balanceText;
    }
}
