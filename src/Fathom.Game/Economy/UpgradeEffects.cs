namespace Fathom.Game.Economy;

/// <summary>
/// What each upgrade level does in a run. The diver's code reads these, so the numbers stated on the shop's
/// panels and the ones played are the same.
/// </summary>
public static class UpgradeEffects
{
    /// <summary>Top speed gained per speed level, as a fraction of the scene's base.</summary>
    public const float SpeedPerLevel = 0.06f;

    /// <summary>How much farther the diver moves per step while sprinting.</summary>
    public const float SprintFactor = 1.5f;

    /// <summary>Seconds of magnet per magnet level, after entering each new band.</summary>
    public const float MagnetSecondsPerLevel = 3f;

    /// <summary>Pearls within this many world units fly to the diver while the magnet is on.</summary>
    public const float MagnetRadius = 3f;

    /// <summary>Grace period after a continue before any breath level.</summary>
    public const float BaseGraceSeconds = 5f;

    private static int Level(int stored) => UpgradesController.EffectiveLevel(stored);

    private static UpgradesController? Up => UpgradesController.UP;

    /// <summary>The run's top speed: the base raised by 6 % a level, computed from the base each time, never compounded.</summary>
    public static float MaxSpeed(float baseMaxSpeed) =>
        baseMaxSpeed * (1f + SpeedPerLevel * Level(Up?.SpeedUpLevel ?? 0));

    /// <summary>Seconds of sprint right after the opening dive.</summary>
    public static float SprintSeconds => Level(Up?.SBTimeLevel ?? 0);

    /// <summary>Seconds of magnet after entering each new band.</summary>
    public static float MagnetSeconds => MagnetSecondsPerLevel * Level(Up?.MagnetLevel ?? 0);

    /// <summary>Seconds of grace after a continue.</summary>
    public static float GraceSeconds => BaseGraceSeconds + Level(Up?.HealthLevel ?? 0);

    /// <summary>The panel's lines for an upgrade at level <paramref name="level"/> (0 to 5): what it gives now, and next.</summary>
    public static string Describe(UpgradeKind kind, int level)
    {
        string now = kind switch
        {
            UpgradeKind.Speed => $"Top speed +{SpeedPercent(level)} %",
            UpgradeKind.SpeedBoostTime => level == 0 ? "No sprint yet" : $"Sprint {level} s after the dive,\n1.5x as far each moment",
            UpgradeKind.MagnetTime => level == 0 ? "No magnet yet" : $"Pearls within 3 m fly to you\nfor {MagnetSecondsPerLevel * level:0} s in each new depth",
            _ => $"Safe for {BaseGraceSeconds + level:0} s after a continue",
        };
        if (level >= UpgradesController.MaxLevel) return now + "\nComplete";
        int n = level + 1;
        string next = kind switch
        {
            UpgradeKind.Speed => $"+{SpeedPercent(n)} %",
            UpgradeKind.SpeedBoostTime => $"{n} s",
            UpgradeKind.MagnetTime => $"{MagnetSecondsPerLevel * n:0} s",
            _ => $"{BaseGraceSeconds + n:0} s",
        };
        return now + "\nNext level: " + next;
    }

    private static int SpeedPercent(int level) => (int)MathF.Round(SpeedPerLevel * 100f * level);
}
