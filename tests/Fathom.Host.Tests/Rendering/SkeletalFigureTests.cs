/*
 * Poses a two-bone figure with a one-second looping animation and checks that posing allocates no
 * managed memory and that rotation is eased between two keys.
 */
using System.Numerics;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;

namespace Fathom.Host.Tests.Rendering;

public sealed class SkeletalFigureTests
{
    [Fact]
    public void Posing_an_animated_figure_every_frame_allocates_nothing_and_eases_between_keys()
    {
        var rig = new SkeletalRig("test", [new Bone("root", -1, Vector2.Zero, 0f, 1f), new Bone("arm", 0, new Vector2(0f, 1f), 0f, 1f)]);
        var swim = new SkeletalAnimation("Swim", 1f);
        swim.Bones[1] = [new BoneKey(0f, 0f, Vector2.Zero, Vector2.One), new BoneKey(1f, 90f, Vector2.Zero, Vector2.One)];
        rig.Animations["Swim"] = swim;
        var h = new HeadlessHost();
        SkeletalFigure f = h.Host.CreateObject("Figure").AddComponent<SkeletalFigure>(x => x.Rig = rig);
        f.SetAnimation(0, "Swim", loop: true);
        // Running some frames first gets one-time allocations out of the way before the
        // measurement.
        h.RunFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 15; i++) f.Evaluate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        h.RunFrames(20); // half way through the loop: smoothstep gives exactly half of the turn
        // 10 + 20 frames make half a second, and smoothstep(0.5) = 0.25 × (3 − 1) = 0.5, so 90
        // degrees gives 45.
        Assert.Equal(45f, f.Pose[1].Rotation, 0);
    }
}
