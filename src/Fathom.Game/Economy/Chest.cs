using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>A treasure chest: pays pearls, may unlock the first map piece, shows its effects and goes.</summary>
public sealed class Chest : Behaviour
{
    public SceneObject? RewardGlow;
    public SceneObject? MoneyShower;
    public SceneObject? MapParticle;

    public void PickChest() { }
}
