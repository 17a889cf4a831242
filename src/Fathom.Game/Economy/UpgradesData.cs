namespace Fathom.Game.Economy;

/// <summary>The disk form of the upgrade levels, stored in "/UpgradesInfo.dat". Member order and types are fixed.</summary>
public sealed class UpgradesData
{
    public int SpeedUpLevel;
    public int SBTimeLevel;
    public int MagnetLevel;
    public int HealthLevel;
    public string? CurrentOufit;
}
