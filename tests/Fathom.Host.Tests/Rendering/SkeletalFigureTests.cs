using System.Numerics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Host.Tests.Rendering;

public class SkeletalFigureTests
{
    [Fact]
    public void Posing_a_keyed_animation_every_frame_allocates_nothing_and_blends_between_keys()
    {
        var rig = new SkeletalRig("r", [new Bone("root", -1, Vector2.Zero, 0f, 1f), new Bone("arm", 0, new Vector2(1f, 0f), 0f, 1f)]);
        var swim = new SkeletalAnimation("Swim", 1f);
        swim.Bones[1] = [new BoneKey(0f, 0f, Vector2.Zero, Vector2.One), new BoneKey(1f, 90f, Vector2.Zero, Vector2.One)];
        rig.Animations["Swim"] = swim;
        var h = new HeadlessHost();
        SceneObject o = h.Host.CreateObject("Figure");
        SkeletalFigure f = o.AddComponent<SkeletalFigure>(x => x.Rig = rig);
        f.SetAnimation(0, "Swim", true);
        h.RunFrames(30);
        Assert.Equal(90f * 0.5f, f.Pose[1].Rotation, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) f.Evaluate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
