namespace Fathom.Game.Progress.Goals;

/// <summary>What a goal counts. "One dive" kinds keep the best single dive; the others add up over dives.</summary>
public enum GoalKind
{
    /// <summary>Reach N metres in one dive.</summary>
    Depth,

    /// <summary>Collect N pearls in one dive.</summary>
    Pearls,

    /// <summary>Open N chests.</summary>
    Chests,

    /// <summary>Pass N bands without touching a pearl in them.</summary>
    CleanBand,

    /// <summary>Pass N bands after a continue.</summary>
    BandAfterContinue,

    /// <summary>Dive N metres in total.</summary>
    TotalMetres,

    /// <summary>Swim past N creatures of one kind and live.</summary>
    Meet,

    /// <summary>Buy N upgrade levels.</summary>
    Upgrade,

    /// <summary>Play N daily dives.</summary>
    Daily,

    /// <summary>Finish N dives.</summary>
    Dives,

    /// <summary>Reach N metres in one daily dive.</summary>
    DailyDepth,

    /// <summary>Reach N metres in one dive without a continue.</summary>
    DepthNoContinue,

    /// <summary>Spend N pearls.</summary>
    Spend,
}
