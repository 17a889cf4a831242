using Fathom.Host.Scene;

namespace Fathom.Game.World;

/// <summary>Holds five references to level objects for the scene; it has no behaviour of its own.</summary>
public sealed class LevelManager : Behaviour
{
    public SceneObject? Level1, Level2, Level3, Level4, Level5;
}
