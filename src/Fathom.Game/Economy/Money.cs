using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>One pearl: its worth is fixed on creation from the value the template gives it.</summary>
public sealed class Money : Behaviour
{
    public int MoneyInBag;
    public int MoneyVal;
    public bool Attract;
}
