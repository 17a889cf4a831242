using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>The app-wide holder object; a copy built by a later scene load removes itself.</summary>
public sealed class ObstacleSpawner : Behaviour
{
    /// <summary>This host's ObstacleSpawner, published in the slot of the component's host.</summary>
    public static ObstacleSpawner? OS
    {
        get => GameSlots.Current?.OS;
        set { if (GameSlots.For(value) is { } slots) slots.OS = value; }
    }

    private SceneObject? BackgroundParent;

    public SceneObject? Holder => BackgroundParent;

    protected override void Start()
    {
        BackgroundParent = Object;
        if (OS is not null && OS.IsLive && OS != this)
        {
            Host.Objects.Remove(Object);
            return;
        }
        OS = this;
        Host.Objects.KeepAcrossLoads(Object);
    }
}
