/*
 * Checks the gulper's lunge twice over: as a pure function of time through `ExtensionAt`, and as
 * movement while the host runs frames. `Make` builds the scene both kinds of check share, a diver
 * whose run flag is set and one gulper at y -5 with fixed speed, reach and wait. The last test
 * takes the other way in, loading a level template from JSON and inspecting the creature that is
 * spawned from it.
 */
using Fathom.Game.Content.Templates;
using Fathom.Game.Enemies;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Creatures;

/// <summary>The abyss's lurker: out of its wall, a bite, back in, and a wait, always along one line.</summary>
public class GulperTests : CreatureKit
{
    /// <summary>
    /// `Creature` gives a dynamic body, so the type is switched to kinematic here, matching what
    /// the template test expects of a spawned gulper.
    /// </summary>
    private Gulper Make(bool running, bool left = false, float timer = 0f)
    {
        Diver(running);
        Gulper g = Creature<Gulper>(0f, -5f, e => { e.MovingSpeed = 4f; e.Reach = 3f; e.Wait = 1f; e.Timer = timer; e.GoingLeft = left; });
        BodyOf(g).Type = BodyType.Kinematic;
        return g;
    }

    /// <summary>
    /// Worked times: at 1.5 s it has been out for 0.5 s, so 0.5 x 4 = 2. At 2.3 s the way back,
    /// which began at 2.1 s, has lasted 0.2 s, so 3 - 0.2 x 2 = 2.6.
    /// </summary>
    [Theory]
    // Wait 1 s hidden, 0.75 s out at 4/s, 0.35 s holding the bite at 3, 1.5 s back at 2/s.
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.0f, 3f)]
    [InlineData(2.05f, 3f)]
    [InlineData(2.3f, 2.6f)]
    [InlineData(2.6f, 2f)]
    [InlineData(3.59f, 0.02f)]
    public void The_lunge_follows_its_cycle(float t, float extension)
    {
        Gulper g = Make(running: true);
        Assert.Equal(3.6f, g.Cycle, 3);
        Assert.Equal(extension, g.ExtensionAt(t), 2);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void It_lunges_straight_across_towards_its_side_and_comes_back_to_its_den(bool left, float side)
    {
        Gulper g = Make(running: true, left);
        float deepest = 0f;
        for (int i = 0; i < 60 * 2; i++)
        {
            Frames(1);
            Assert.Equal(-5f, g.Transform.Position.Y, 2);
            // Multiplying by the side mirrors the leftward case, so both directions share the same
            // bounds.
            float x = g.Transform.Position.X * side;
            Assert.True(x >= -0.01f && x <= 3.1f, $"at frame {i} it was at x {g.Transform.Position.X}");
            deepest = MathF.Max(deepest, x);
        }
        Assert.InRange(deepest, 2.8f, 3.1f);
        // Four seconds in all is 0.4 s into the second cycle of 3.6 s, inside the hidden wait, so
        // it must be home.
        Seconds(2.0);
        Assert.InRange(g.Transform.Position.X * side, -0.01f, 0.3f);
        Assert.Equal(left ? -1f : 1f, g.Transform.LocalScale.X);
    }

    /// <summary>
    /// A timer of 1.5 s falls mid-lunge, where the extension would be 2. Staying at x 0 shows that
    /// the position is not even applied outside a run.
    /// </summary>
    [Fact]
    public void Outside_a_run_it_holds_where_it_is_and_its_cycle_waits()
    {
        Gulper g = Make(running: false, timer: 1.5f);
        Seconds(1);
        Assert.Equal(1.5f, g.Timer, 3);
        Assert.Equal(0f, g.Transform.Position.X, 3);
    }

    [Fact]
    public void A_template_places_it_as_a_sleeping_lurker_with_a_box_along_its_jaw()
    {
        string json = """{ "name": "g", "length": 40, "objects": [ { "kind": "Gulper", "x": 4.3, "y": -20, "speed": 3.5, "reach": 3, "wait": 2, "goingLeft": true } ] }""";
        LevelTemplate t = LevelLibrary.Load([("Levels/3.5/g.json", json)]).Band("3.5")[0];
        SceneObject creature = Host.Spawn(t.Template, System.Numerics.Vector3.Zero).GetChild(0).GetChild(0);
        Assert.False(creature.ActiveSelf);
        Gulper g = creature.GetComponent<Gulper>()!;
        Assert.Equal((3.5f, 3f, 2f, 0f, true), (g.MovingSpeed, g.Reach, g.Wait, g.Timer, g.GoingLeft));
        Assert.Equal(BodyType.Kinematic, creature.GetComponent<PhysicsBody>()!.Type);
        Assert.Equal("Enemy", creature.Tag);

        // Same entry without `reach`: loading must fail, and the message must name the file, the
        // entry's index and kind, and the absent key.
        string bad = """{ "name": "g", "length": 40, "objects": [ { "kind": "Gulper", "x": 4.3, "y": -20, "speed": 3.5, "wait": 2 } ] }""";
        var e = Assert.Throws<LevelFormatException>(() => LevelLibrary.Load([("Levels/3.5/bad.json", bad)]));
        Assert.Contains("Levels/3.5/bad.json: entry 0 (Gulper)", e.Message);
        Assert.Contains("'reach'", e.Message);
    }
}
