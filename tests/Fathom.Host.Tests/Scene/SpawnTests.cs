using System.Numerics;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Scene;

public class SpawnTests
{
    [Fact]
    public void A_copy_spawned_under_a_parent_during_play_is_live_with_its_shapes_in_the_world()
    {
        var h = new HeadlessHost();
        SceneObject holder = h.Host.CreateObject("Holder");
        holder.Transform.Position = new Vector3(0f, -10f, 0f);
        var template = new ObjectTemplate("Piece", root =>
        {
            SceneObject rock = root.Host.CreateObject("Rock", root);
            rock.AddComponent<BoxShape>();
        });
        h.RunFrames(1);

        SceneObject copy = h.Host.Spawn(template, Vector3.Zero, 0f, holder);

        Assert.Same(holder, copy.Parent);
        BoxShape shape = copy.GetChild(0).GetComponent<BoxShape>()!;
        Assert.True(shape.IsActiveAndEnabled);
        Assert.Equal(1, h.Host.Physics.ShapeCount);
    }
}
