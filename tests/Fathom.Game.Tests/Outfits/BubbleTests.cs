/*
 * Checks the bubbles at the diver's head by stepping a bare headless host frame by frame, with no
 * game scene loaded. Bubbles are made under a holder object and measured in local coordinates, so
 * the numbers do not depend on where the holder is. The last test covers the other half, in which
 * the holder tracks the head in world space.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Outfits;

public sealed class BubbleTests
{
    private readonly HeadlessHost _h = new();

    /// <summary>
    /// The default life time of 100 s keeps a bubble from starting over in tests that do not look
    /// at that.
    /// </summary>
    private BubbleMovement Bubble(float lifeTime = 100f)
    {
        SceneObject holder = _h.Host.CreateObject("Bubbles");
        SceneObject b = _h.Host.CreateObject("Bubble", holder);
        return b.AddComponent<BubbleMovement>(m => m.LifeTime = lifeTime);
    }

    [Fact]
    public void A_bubble_rises_each_frame_and_wobbles_between_the_edges()
    {
        BubbleMovement b = Bubble();
        var xs = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            _h.RunFrames(1);
            xs.Add(b.Transform.LocalPosition.X);
        }
        Assert.Equal(24 * 0.02f, b.Transform.LocalPosition.Y, 3);
        Assert.Equal(-9f, b.Transform.LocalPosition.Z);
        // Right first, turning at 0.04, then left to -0.04, then right again.
        Assert.Equal([0.01f, 0.02f, 0.03f, 0.04f], xs.Take(4).Select(x => MathF.Round(x, 3)));
        // The edges are tested at 0.039 because summed float steps may land just short of 0.04.
        // For the same reason the range check below leaves room for one extra step of 0.01.
        int turnLeft = xs.FindIndex(x => x >= 0.039f);
        int turnRight = xs.FindIndex(turnLeft, x => x <= -0.039f);
        Assert.True(turnRight > turnLeft);
        Assert.True(xs[turnRight + 1] > xs[turnRight]);
        Assert.All(xs, x => Assert.InRange(x, -0.051f, 0.051f));
    }

    [Fact]
    public void While_paused_a_bubble_holds_still()
    {
        BubbleMovement b = Bubble();
        _h.RunFrames(3);
        Vector3 before = b.Transform.LocalPosition;
        _h.Host.Time.TimeScale = 0f;
        _h.RunFrames(30);
        Assert.Equal(before, b.Transform.LocalPosition);
        _h.Host.Time.TimeScale = 1f;
        _h.RunFrames(1);
        // Just one step of 0.02 follows the pause; the 30 halted frames are not made up for.
        Assert.Equal(before.Y + 0.02f, b.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_bubble_starts_again_from_the_holder_after_its_life_time()
    {
        BubbleMovement b = Bubble(lifeTime: 0.1f);
        // Six frames add up to about 0.1 s, which is not yet past the life time, and the height is
        // 6 * 0.02 = 0.12.
        _h.RunFrames(6);
        Assert.True(b.Transform.LocalPosition.Y > 0.1f);
        _h.RunFrames(1); // 7 frames of 1/60 s pass 0.1 s
        Assert.Equal(new Vector3(0f, 0f, -9f), b.Transform.LocalPosition);
        Assert.Equal(0f, b.Timer);
        _h.RunFrames(1);
        Assert.Equal(0.02f, b.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_holder_follows_the_head_and_the_head_keeps_its_place()
    {
        SceneObject diver = _h.Host.CreateObject("Diver");
        SceneObject head = _h.Host.CreateObject("Head", diver);
        head.AddComponent<HeadPosition>();
        SceneObject holder = _h.Host.CreateObject("Bubbles");
        holder.AddComponent<BubbleHolder>(b => b.playerHead = head);
        diver.Transform.Position = new Vector3(2f, -50f, 89f);
        // A deliberately wrong place, which HeadPosition must overwrite with its fixed offset.
        head.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        _h.RunFrames(2);
        Assert.Equal(new Vector3(-0.53f, -2.3f, 0f), head.Transform.LocalPosition);
        Vector3 p = holder.Transform.Position;
        // The holder sits at the diver plus the head offset: x is 1.47 and y is -50 - 2.3. In z it
        // stands a further 1.39 from the head at 89.
        Assert.Equal(2f - 0.53f, p.X, 4);
        Assert.Equal(-52.3f, p.Y, 4);
        Assert.Equal(90.39f, p.Z, 4);
    }
}
