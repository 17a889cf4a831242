/*
 * Checks when creatures are switched off during a dive. Run builds a level holding one shark and
 * one fish, starts a dive and moves the diver until both are awake. Each test then moves either
 * the shark or the diver, lets frames pass and reads ActiveInHierarchy. Run hands over the
 * fixture, so the caller must dispose it.
 */
using System.Numerics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

/// <summary>Creatures the dive has left behind, far above the view or out of the water column, leave the physics world.</summary>
public sealed class CreatureCullTests
{
    /// <summary>
    /// Both creatures have speed 0, so they stay where the test puts them.
    /// </summary>
    private const string Shallows = """
        {"name": "sharks", "length": 122.74, "objects": [
          {"kind": "LeftRightEnemy", "x": 0.0, "y": -20.0, "speed": 0.0, "creature": "shark"},
          {"kind": "LeftRightEnemy", "x": 2.0, "y": -24.0, "speed": 0.0, "creature": "fish"}
        ]}
        """;

    private static (RunFixture F, SceneObject Shark, SceneObject Fish) Run()
    {
        LevelLibrary lib = LevelLibrary.Load([("Levels/1/01-sharks.json", Shallows)]);
        var f = new RunFixture(pastTutorial: true);
        f.UseTestTemplates();
        ObjectTemplate t = lib.Templates("1")[0];
        // The same template fills all five slots, so the level holds these two creatures whichever
        // slot is picked.
        f.Spawner.Level1 = [t, t, t, t, t];
        f.StartRun();
        f.Still();
        f.PlaceDiver(-18f);
        f.Frames(30);
        // The last child is the template placed most recently. Each creature sits one level below
        // its entry in the template, hence the second GetChild(0).
        SceneObject placed = f.Spawner.Object.GetChild(f.Spawner.Object.ChildCount - 1);
        SceneObject shark = placed.GetChild(0).GetChild(0), fish = placed.GetChild(1).GetChild(0);
        Assert.Equal("Shark", shark.Tag);
        Assert.True(shark.ActiveInHierarchy && fish.ActiveInHierarchy, "the creatures did not wake as they came into view");
        return (f, shark, fish);
    }

    [Fact]
    public void A_creature_that_swam_out_of_the_column_is_switched_off_while_one_in_the_water_stays()
    {
        (RunFixture f, SceneObject shark, SceneObject fish) = Run();
        using (f)
        {
            // Counted while both creatures are awake, so a lower number afterwards shows that the
            // shark's shape has left the physics world too.
            int shapes = f.Host.Physics.ShapeCount;
            shark.Transform.Position = new Vector3(9f, shark.Transform.Position.Y, shark.Transform.Position.Z);
            f.Frames(30);
            Assert.False(shark.ActiveInHierarchy);
            Assert.True(fish.ActiveInHierarchy);
            Assert.True(f.Host.Physics.ShapeCount < shapes);
        }
    }

    [Fact]
    public void Creatures_far_above_the_view_are_switched_off_and_those_near_it_are_not()
    {
        // Sharks are never collected above the view, so only this switch takes them out.
        (RunFixture f, SceneObject shark, _) = Run();
        using (f)
        {
            // Just past the view's top: the shark may still turn back into sight.
            f.PlaceDiver(-32f);
            // Both depths get the same 60 frames, so the distance decides the outcome and not the
            // waiting time.
            f.Frames(60);
            Assert.True(shark.ActiveInHierarchy);
            f.PlaceDiver(-60f);
            f.Frames(60);
            Assert.False(shark.ActiveInHierarchy);
        }
    }
}
