using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>The upgrade levels and price tables, kept across scene loads as <see cref="UP"/>.</summary>
public sealed class UpgradesController : Behaviour
{
    public static UpgradesController? UP;

    public int SpeedUpLevel;
    public int SBTimeLevel;
    public int MagnetLevel;
    public int HealthLevel;
    public string? CurrentOufit;

    public void Save() { }
    public void Load() { }
}
