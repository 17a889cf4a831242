namespace Fathom.Game.Economy;

/// <summary>The four upgrades of the shop, in the order of its tabs.</summary>
public enum UpgradeKind
{
    Speed,
    SpeedBoostTime,
    MagnetTime,
    Health,
}
