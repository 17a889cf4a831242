/*
 * Poses the diver's rig in a real SkeletalFigure on a headless host and reads back head position,
 * visible slots, completion and alpha. Figure builds a new host and figure for one skin and
 * animation; the test then advances that host itself, since the pose and alpha it reads come from
 * the animation's progress. The last test needs no host and reads the rig's tables directly.
 */
using Fathom.Game.Content.Art;
using Fathom.Host.Rendering;
using Fathom.Host.Runtime;

namespace Fathom.Game.Tests.Content.Art;

/// <summary>The diver's rig posed by the host's figure: where the head is and what shows in each animation.</summary>
public class DiverRigTests
{

    /// <summary>
    /// The host is returned with the figure because the caller has to run its frames. The rig is
    /// set first, as the skin and animation are named within it.
    /// </summary>
    private static (HeadlessHost Run, SkeletalFigure Figure) Figure(string skin, string animation, bool loop)
    {
        var run = new HeadlessHost();
        SkeletalFigure f = run.Host.CreateObject("diver").AddComponent<SkeletalFigure>();
        f.Rig = DiverRig.Create();
        f.SetSkin(skin);
        f.SetAnimation(0, animation, loop);
        return (run, f);
    }

    private static float HeadY(SkeletalFigure f) => f.Pose[DiverRig.Head].Position.Y;

    [Theory]
    [InlineData("Girl")]
    [InlineData("???")]
    public void At_the_boat_the_face_shows_and_swimming_the_back_of_the_head_leads_downwards(string skin)
    {
        (HeadlessHost idleRun, SkeletalFigure idle) = Figure(skin, "IdleBoat", loop: true);
        idleRun.RunFrames(10);
        Assert.True(HeadY(idle) > DiverRig.DeckLift, "standing on the deck, the head is above the lift");
        Assert.True(idle.SlotVisible("head") && idle.SlotVisible("front"));
        Assert.False(idle.SlotVisible("headBack") || idle.SlotVisible("backOver"));

        // Each animation gets its own host and figure, so nothing carries over from the boat pose
        // or the previous swim.
        foreach (string swim in new[] { "SwimNormal", "Blink" })
        {
            (HeadlessHost run, SkeletalFigure f) = Figure(skin, swim, loop: true);
            run.RunFrames(30);
            Assert.True(HeadY(f) < -0.5f, $"{swim}: the head leads along the downward direction");
            Assert.False(f.SlotVisible("head") || f.SlotVisible("front") || f.SlotVisible("lids"));
            Assert.True(f.SlotVisible("headBack") && f.SlotVisible("backOver"));
        }
    }

    [Fact]
    public void The_dive_ends_head_down_in_its_time_and_only_blink_fades_the_figure()
    {
        (HeadlessHost run, SkeletalFigure dive) = Figure("Standard", "Dive", loop: false);
        run.RunSeconds(DiverRig.DiveSeconds * 0.5);
        Assert.False(dive.IsComplete);
        // Half plus 0.6 makes 1.1 times the dive's length, so the end is passed even if frame
        // steps do not add up exactly.
        run.RunSeconds(DiverRig.DiveSeconds * 0.6);
        Assert.True(dive.IsComplete);
        Assert.True(HeadY(dive) < -0.5f);
        Assert.Equal(1f, dive.CurrentAlpha);

        (HeadlessHost blinkRun, SkeletalFigure blink) = Figure("Standard", "Blink", loop: true);
        float min = 1f;
        // The lowest alpha over 30 single frames is kept, because one reading could miss the faded
        // moment.
        for (int i = 0; i < 30; i++)
        {
            blinkRun.RunFrames(1);
            min = MathF.Min(min, blink.CurrentAlpha);
        }
        Assert.InRange(min, 0.2f, 0.5f);
    }

    [Fact]
    public void Every_skin_names_pictures_of_its_own_and_the_free_diver_wears_one_fin()
    {
        SkeletalRig rig = DiverRig.Create();
        foreach (string skin in DiverRig.Skins)
            foreach ((int _, Attachment a) in rig.Skins[skin].Values)
                Assert.StartsWith("diver/" + DiverRig.SkinId(skin) + "/", a.Sprite);
        // The skin named "???" cannot serve as a folder name, so its pictures live under the id
        // "mystery".
        Assert.Equal("diver/mystery/head", DiverRig.PartSprite("???", "head"));
        Assert.Contains(rig.Skins["Breath"].Values, s => s.Attachment.Sprite.EndsWith("/monofin", StringComparison.Ordinal));
    }
}
