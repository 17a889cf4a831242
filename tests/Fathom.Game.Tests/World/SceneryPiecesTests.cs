/*
 * Checks the small scenery components one at a time: parallax layers, the section activator, the
 * collector, the timed switch-off, the single obstacle holder, the backdrop scaler and the side
 * walls. Each test builds a little scene with the SceneKit helpers, usually runs it for some
 * frames or seconds, and then reads positions, active flags or liveness. Contact tests send a
 * moving box through a still one, so speed and run time must be long enough for the two to meet.
 * The expected numbers rest on a step of one sixtieth of a second.
 */
using System.Numerics;
using Fathom.Game.World;
using Fathom.Host.Rendering;
using Fathom.Host.Scene;
using Activator = Fathom.Game.World.Activator;

namespace Fathom.Game.Tests.World;

public class SceneryPiecesTests : SceneKit
{
    private SceneObject MainCamera(float x = 0f, float y = 0f, float size = 7f)
    {
        SceneObject cam = Object("Main Camera", x, y);
        cam.AddComponent<Camera>(c => c.OrthographicSize = size);
        return cam;
    }

    [Fact]
    public void Parallax_layers_move_against_the_camera_by_their_depth()
    {
        // The first frame runs with the camera at rest, so the later shift comes from the camera's
        // move alone. The target offset is camera movement times layer depth: 1 * -2 = -2 for the
        // far layer, 0 at depth zero and +2 for the near one.
        SceneObject cam = MainCamera();
        SceneObject far = Object("Far"), still = Object("Still"), near = Object("Near");
        far.Transform.Position = new Vector3(0f, 0f, -2f);
        near.Transform.Position = new Vector3(0f, 0f, 2f);
        Object("Parallax").AddComponent<Paralaxing>(p => { p.background = [far, still, near]; p.smoothing = 1f; });
        Frames(1);

        cam.Transform.Position = new Vector3(1f, 0f, 0f);
        Frames(1);
        // One sixtieth of the way to a target two camera moves away.
        Assert.Equal(-2f / 60f, far.Transform.Position.X, 4);
        Assert.Equal(0f, still.Transform.Position.X);
        Assert.Equal(2f / 60f, near.Transform.Position.X, 4);

        // No further camera movement, no further shift.
        Frames(3);
        // The layer covers only 2/60 of its two units and then stops. The rest of the way is
        // dropped once the camera rests, not caught up over later frames.
        Assert.Equal(-2f / 60f, far.Transform.Position.X, 4);
    }

    [Fact]
    public void Parallax_jumps_to_the_target_when_the_blend_reaches_one()
    {
        SceneObject cam = MainCamera();
        SceneObject far = Object("Far");
        far.Transform.Position = new Vector3(0f, 5f, -3f);
        // Smoothing 120 over a sixtieth of a second gives a blend of 2, which has to be held at 1.
        // The layer then lands exactly on 0.5 * -3 = -1.5; an unlimited blend would overshoot to
        // -3. Its height and depth must stay as they were.
        Object("Parallax").AddComponent<Paralaxing>(p => { p.background = [far]; p.smoothing = 120f; });
        Frames(1);
        cam.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(-1.5f, 5f, -3f), far.Transform.Position);
    }

    [Fact]
    public void The_activator_switches_on_only_the_first_child_of_a_level_section()
    {
        SceneObject section = Box("Section", 0f, -10f, 8f, 4f, Activator.LevelTag, trigger: true);
        SceneObject content = Object("Content", parent: section);
        SceneObject other = Object("Other", parent: section);
        content.SetActive(false);
        other.SetActive(false);
        // This box also lies in the activator's path and is a trigger with a switched-off child,
        // so the tag is what sets it apart from the section.
        SceneObject plain = Box("Plain", 3f, -10f, 1f, 1f, "Untagged", trigger: true);
        SceneObject plainChild = Object("PlainChild", parent: plain);
        plainChild.SetActive(false);
        // The lower edge starts at -3.5 and sinks 5 units a second, so it meets the section's top
        // at -8 after 0.9 s and is past both boxes when the two seconds end.
        Mover("Activator", 0f, -3f, new Vector2(0f, -5f), 8f, 1f).obj.AddComponent<Activator>();
        Seconds(2);
        Assert.True(content.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.False(plainChild.ActiveSelf);
    }

    [Theory]
    [InlineData("Enemy", false, true)]
    [InlineData("Obstacle", false, true)]
    [InlineData("Money", true, true)]
    [InlineData("ObstacleOpen", false, true)]
    [InlineData("EnemyOpen", false, false)]
    [InlineData("Shark", false, false)]
    [InlineData("Chest", true, false)]
    [InlineData("Background", true, false)]
    public void The_collector_removes_only_hazards_and_pearls(string tag, bool trigger, bool removed)
    {
        SceneObject thing = Box("Thing", 0f, 0f, 1f, 1f, tag, trigger);
        // The collector's top edge at -3.5 reaches the thing's lower edge at -0.5 after 0.75 s, so
        // a thing that is still live was met and spared, not missed.
        Mover("Collector", 0f, -4f, new Vector2(0f, 4f), 8f, 1f).obj.AddComponent<Collector>();
        Seconds(2);
        Assert.Equal(!removed, thing.IsLive);
    }

    [Fact]
    public void Deact_switches_its_object_off_after_the_delay_each_time_it_is_switched_on()
    {
        SceneObject fx = Object("Effect");
        fx.AddComponent<Deact>(d => d.Delay = 0.5f);
        // Checks at 0.4 s and 0.6 s bracket the 0.5 s delay without depending on the exact frame
        // in which it ends.
        Seconds(0.4);
        Assert.True(fx.ActiveSelf);
        Seconds(0.2);
        Assert.False(fx.ActiveSelf);

        fx.SetActive(true);
        Seconds(0.4);
        Assert.True(fx.ActiveSelf);
        Seconds(0.2);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Deact_switched_off_early_counts_its_delay_again_from_the_next_enable()
    {
        SceneObject fx = Object("Effect");
        fx.AddComponent<Deact>(d => d.Delay = 0.5f);
        Seconds(0.3);
        fx.SetActive(false);
        Seconds(0.1);
        fx.SetActive(true);
        // The first arming would have fired at 0.5 s; the new one fires 0.5 s after the enable.
        Seconds(0.3);
        // By now 0.7 s have passed since the first arming but only 0.3 s since the enable, so a
        // leftover timer would already have switched the object off.
        Assert.True(fx.ActiveSelf);
        Seconds(0.3);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void A_second_obstacle_holder_removes_itself_and_the_first_survives_scene_loads()
    {
        Host.Scenes.Register("A", h => h.CreateObject("Holder").AddComponent<ObstacleSpawner>());
        Host.Scenes.LoadNow("A");
        Frames(1);
        ObstacleSpawner first = ObstacleSpawner.OS!;
        Assert.NotNull(first);
        Assert.Same(first.Object, first.Holder);

        // Loading the same scene again runs its builder a second time, which makes a second holder
        // while the first is still registered in the static OS.
        Host.Scenes.Load("A");
        Frames(2);
        Assert.Same(first, ObstacleSpawner.OS);
        Assert.True(first.IsLive);
        int holders = Host.Objects.Roots.Count(r => r.IsLive && r.Name == "Holder");
        Assert.Equal(1, holders);
    }

    [Fact]
    public void ScaleBG_fills_the_screen_at_creation()
    {
        MainCamera(size: 8f);
        SceneObject bg = Object("Backdrop");
        bg.AddComponent<SpriteRenderer>(s => s.Size = new Vector2(2f, 4f));
        // The camera and the sprite size must be in place before this line, since the scale is
        // read back with no frame run in between. It is screen size over sprite size: 9 / 2 = 4.5
        // and 16 / 4 = 4.
        bg.AddComponent<ScaleBG>();
        // 16 units tall, 16 / 1920 * 1080 = 9 wide.
        Assert.Equal(4.5f, bg.Transform.LocalScale.X, 4);
        Assert.Equal(4f, bg.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, bg.Transform.LocalScale.Z);
    }

    [Fact]
    public void Side_bounds_stay_level_with_the_camera_and_on_the_depth_zero_plane()
    {
        SceneObject cam = Object("Cam", 0f, 3f);
        SceneObject wall = Object("LeftWall", -4f, 0f);
        wall.Transform.Position = new Vector3(-4f, 0f, 5f);
        wall.AddComponent<SideBounds>(b => b.Camera = cam);
        cam.Transform.Position = new Vector3(0.7f, -120f, 0f);
        Frames(2);
        // Only the height follows the camera: x keeps the wall's own -4 despite the camera's 0.7,
        // and the depth of 5 is flattened to 0.
        Assert.Equal(new Vector3(-4f, -120f, 0f), wall.Transform.Position);
    }
}
