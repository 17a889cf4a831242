using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Content.Scenes;

public sealed partial class MapSceneContext
{
    /// <summary>The background tiles' spawner (it rides on the camera).</summary>
    public Spawner? Tiles { get; set; }

    /// <summary>The root of the background tiles; not under the template spawner, so a run's reset keeps them.</summary>
    public SceneObject? Backdrop { get; set; }
}
