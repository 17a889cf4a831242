using Fathom.Game.Core;
using Fathom.Host.Scene;

namespace Fathom.Game.Enemies;

/// <summary>How every creature finds the diver before its first frame: the object tagged "Player" and its diver component.</summary>
internal static class DiverLookup
{
    public const string PlayerTag = "Player";

    public static Player? Find(Component self) => self.Host.Objects.FindWithTag(PlayerTag)?.GetComponent<Player>();
}
