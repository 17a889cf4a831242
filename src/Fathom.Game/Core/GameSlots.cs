using Fathom.Game.Audio;
using Fathom.Game.Economy;
using Fathom.Game.Menus;
using Fathom.Game.Services;
using Fathom.Game.World;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// The game's singletons, one set per host. Each is published under the name the game uses
/// (<c>GameManager.GM</c>, <c>Player.instance</c>, ...) by a static property of its class that reads the slot of
/// the thread's current host (<see cref="GameHost.Current"/>) and writes the slot of the published component's own
/// host. A new host starts with every slot empty, so nothing of one game leaks into the next.
/// </summary>
internal sealed class GameSlots
{
    public GameManager? GM;
    public SoundManager? Sound;
    public UpgradesController? UP;
    public UpgradesPanel? UpgradePanel;
    public GameplayController? GMC;
    public ObstacleSpawner? OS;
    public Player? Player;
    public MainMenuController? Menu;
    public TemplateSpawner? TS;
    public CameraMovement? Camera;
    public AdManager? Ads;

    /// <summary>Told of every placed template by name (headless reports).</summary>
    public Action<string>? TemplatePlaced;

    /// <summary>The slots of the thread's current host; null before any host is built on this thread.</summary>
    public static GameSlots? Current => GameHost.Current is { } host ? Of(host) : null;

    public static GameSlots Of(GameHost host) => host.GameState as GameSlots ?? Attach(host);

    /// <summary>Where publishing <paramref name="value"/> goes: its own host's slots (the current host's, to clear one).</summary>
    public static GameSlots? For(Component? value) => value is not null ? Of(value.Host) : Current;

    private static GameSlots Attach(GameHost host)
    {
        var slots = new GameSlots();
        host.GameState = slots;
        return slots;
    }
}
