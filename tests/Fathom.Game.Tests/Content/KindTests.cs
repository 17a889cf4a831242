/*
 * Checks the path from a template's JSON entry to the scene objects it spawns. Each test hands one
 * entry to Build, which loads it as a one-entry level and spawns that on a headless host, then
 * inspects the tags, components, positions and values that come out. The last test covers entries
 * that must be refused with a message precise enough to find the mistake. Nothing is shared
 * between tests, since every Build makes its own host.
 */
using System.Numerics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Economy;
using Fathom.Game.Enemies;
using Fathom.Host.Physics;
using Fathom.Host.Runtime;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>What each creature and pickup kind builds from a template entry.</summary>
public class KindTests
{
    /// <summary>
    /// Returns the first child of the spawned level. For a creature that is the section wrapped
    /// around it, so callers go one GetChild(0) deeper; for a laser, pearl or chest it is the
    /// object itself.
    /// </summary>
    private static SceneObject Build(string objects)
    {
        string json = $$"""{ "name": "probe", "length": 40, "objects": [ {{objects}} ] }""";
        // The folder in the path has to match the band asked for: "Levels/2/" is what puts the
        // probe in band "2".
        LevelTemplate t = LevelLibrary.Load([("Levels/2/probe.json", json)]).Band("2")[0];
        GameHost host = new HeadlessHost().Host;
        // Spawning at zero keeps world positions equal to the template's coordinates, which the
        // position checks rely on.
        return host.Spawn(t.Template, Vector3.Zero).GetChild(0);
    }

    [Theory]
    [InlineData("""{"kind":"LeftRightEnemy","x":1,"y":-20,"speed":2,"goingLeft":true}""", typeof(LeftRightEnemy), "Enemy")]
    [InlineData("""{"kind":"LeftRightEnemy","x":1,"y":-20,"speed":2,"creature":"shark"}""", typeof(LeftRightEnemy), "Shark")]
    [InlineData("""{"kind":"DownUpEnemy","x":1,"y":-20,"speed":2,"down":true}""", typeof(DownUpEnemy), "Enemy")]
    [InlineData("""{"kind":"RotateEnemy","x":1,"y":-20,"speed":2}""", typeof(RotateEnemy), "Enemy")]
    [InlineData("""{"kind":"Inf_Enemy","x":1,"y":-20,"speed":0.04,"rotatingSpeed":3.6,"limit":2,"timer":0.5}""", typeof(Inf_Enemy), "Enemy")]
    [InlineData("""{"kind":"ChaserEnemy","x":1,"y":-20,"speed":2,"rotatingSpeed":100,"distance":2}""", typeof(ChaserEnemy), "Enemy")]
    [InlineData("""{"kind":"Stingray","x":1,"y":-20,"speed":2,"left":1,"right":2,"upDown":0.5}""", typeof(Stingray), "Enemy")]
    [InlineData("""{"kind":"ZigZagEnemy","x":1,"y":-20,"speed":2,"left":1,"right":2,"upDown":0.5,"down":true}""", typeof(ZigZagEnemy), "Enemy")]
    public void A_creature_sleeps_in_a_section_until_the_activator_reaches_it(string entry, Type component, string tag)
    {
        SceneObject section = Build(entry);
        Assert.Equal(KindRegistry.SectionTag, section.Tag);
        Assert.True(section.GetComponent<BoxShape>()!.IsTrigger);
        SceneObject creature = section.GetChild(0);
        Assert.False(creature.ActiveSelf);
        Assert.Equal(tag, creature.Tag);
        Assert.NotNull(creature.GetComponent<PhysicsBody>());
        // Compares exact types, so a subclass of the expected component would not pass.
        Assert.Contains(creature.Components, c => c.GetType() == component);
        Assert.Equal(new Vector3(1f, -20f, 0f), creature.Transform.Position);
    }

    [Fact]
    public void Template_values_reach_the_creature()
    {
        Inf_Enemy eel = Build("""{"kind":"Inf_Enemy","x":0,"y":-20,"speed":0.04,"rotatingSpeed":3.6,"limit":2,"timer":0.5,"goingLeft":true}""")
            .GetChild(0).GetComponent<Inf_Enemy>()!;
        Assert.Equal((0.04f, 3.6f, 2f, 0.5f, true), (eel.MovingSpeed, eel.RotatingSpeed, eel.Limit, eel.Timer, eel.GoingLeft));
        ZigZagEnemy squid = Build("""{"kind":"ZigZagEnemy","x":0,"y":-20,"speed":2,"left":1,"right":2,"upDown":0.5,"down":true}""")
            .GetChild(0).GetComponent<ZigZagEnemy>()!;
        // The entry leaves out "goingLeft", so the final false checks the default. Left and right
        // differ (1 and 2) so that swapping them would fail.
        Assert.Equal((2f, 1f, 2f, 0.5f, true, false), (squid.MovingSpeed, squid.LeftDistance, squid.RightDistance, squid.UpDownDistance, squid.Down, squid.GoingLeft));
    }

    [Fact]
    public void A_laser_beam_runs_between_its_two_emitters_as_one_deadly_piece()
    {
        // The ends are 4 apart across and 3 down, a 3-4-5 triangle: the box must be 5 long and
        // turned by atan2(-3, 4), about -36.87 degrees.
        SceneObject laser = Build("""{"kind":"Laser","x":-3,"y":-20,"x2":1,"y2":-23}""");
        Assert.Equal("Enemy", laser.Tag);
        BoxShape box = laser.GetComponent<BoxShape>()!;
        Assert.False(box.IsTrigger);
        Assert.Equal(5f, box.Size.X, 4);
        Assert.Equal(MathF.Atan2(-3f, 4f) * 180f / MathF.PI, laser.Transform.Rotation, 3);
        var ends = new List<Vector3>();
        foreach (SceneObject c in laser.Children)
            if (c.Name == "Emitter") ends.Add(c.Transform.Position);
        Assert.Equal(2, ends.Count);
        // Order matters here: the first emitter child must sit at x, y and the second at x2, y2.
        Assert.True(Vector3.Distance(ends[0], new Vector3(-3f, -20f, 0f)) < 1e-4f);
        Assert.True(Vector3.Distance(ends[1], new Vector3(1f, -23f, 0f)) < 1e-4f);
        Assert.NotNull(laser.GetComponent<Laser>());
    }

    /// <summary>
    /// Without a "value" the kind decides the worth, 1 for a pearl and 5 for a big one; an explicit
    /// value replaces that default.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"Pearl","x":0,"y":-20}""", 1)]
    [InlineData("""{"kind":"BigPearl","x":0,"y":-20}""", 5)]
    [InlineData("""{"kind":"Pearl","x":0,"y":-20,"value":3}""", 3)]
    public void Pearls_are_worth_their_template_value(string entry, int worth)
    {
        SceneObject pearl = Build(entry);
        Assert.Equal("Money", pearl.Tag);
        Assert.Equal(worth, pearl.GetComponent<Money>()!.MoneyInBag);
    }

    [Fact]
    public void A_chest_carries_its_three_effects_hidden()
    {
        SceneObject chest = Build("""{"kind":"Chest","x":0,"y":-20}""");
        Chest c = chest.GetComponent<Chest>()!;
        Assert.Equal("Chest", chest.Tag);
        Assert.False(c.RewardGlow!.ActiveSelf || c.MoneyShower!.ActiveSelf || c.MapParticle!.ActiveSelf);
    }

    /// <summary>
    /// Each entry breaks one rule: a fractional worth, an unknown creature, a zero limit, a missing
    /// "upDown", a beam only 0.1 long and a negative speed. The second argument is the word the
    /// message must contain to point at it.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"Pearl","x":0,"y":-20,"value":0.5}""", "value")]
    [InlineData("""{"kind":"LeftRightEnemy","x":0,"y":-20,"speed":2,"creature":"whale"}""", "whale")]
    [InlineData("""{"kind":"Inf_Enemy","x":0,"y":-20,"speed":0.04,"rotatingSpeed":3.6,"limit":0}""", "limit")]
    [InlineData("""{"kind":"Stingray","x":0,"y":-20,"speed":2,"left":1,"right":2}""", "upDown")]
    [InlineData("""{"kind":"Laser","x":0,"y":-20,"x2":0.1,"y2":-20}""", "beam")]
    [InlineData("""{"kind":"RotateEnemy","x":0,"y":-20,"speed":-1}""", "speed")]
    public void A_bad_entry_names_the_file_the_entry_and_the_value(string entry, string named)
    {
        var e = Assert.Throws<LevelFormatException>(() => Build(entry));
        Assert.Contains("Levels/2/probe.json", e.Message);
        // Entries are counted from zero, so the only one in the probe is entry 0.
        Assert.Contains("entry 0", e.Message);
        Assert.Contains(named, e.Message);
    }
}
