using Fathom.Host.Scene;

namespace Fathom.Game.Core;

/// <summary>
/// How a component finds the diver (creatures, pearls, the lamp, the pearl counters): the diver of its own host,
/// published as <see cref="Player.instance"/> when it is created. The diver's object is still tagged "Player" for
/// what reacts to contacts with it.
/// </summary>
internal static class DiverLookup
{
    public const string PlayerTag = "Player";

    public static Player? Find(Component self) => GameSlots.Of(self.Host).Player is { IsLive: true } p ? p : null;
}
