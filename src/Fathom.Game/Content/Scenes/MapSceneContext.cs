using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Content.Scenes;

/// <summary>What the parts of the "Map" scene share while it is being built; each part may add its own members in a partial file.</summary>
public sealed partial class MapSceneContext
{
    public MapSceneContext(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Root of the world objects.</summary>
    public SceneObject? World { get; set; }

    /// <summary>The main camera's object.</summary>
    public SceneObject? Camera { get; set; }

    /// <summary>The diver ("Player").</summary>
    public SceneObject? Diver { get; set; }

    /// <summary>The main user-interface canvas.</summary>
    public SceneObject? Ui { get; set; }
}
