using Fathom.Game.Content.Templates;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>The checker itself, on small made-up templates: it must catch each way a template can trap the diver.</summary>
public class PassabilityTests
{
    private static Passability Check(string objects, float length = 40f)
    {
        string json = $$"""{ "name": "probe", "length": {{length}}, "objects": [ {{objects}} ] }""";
        LevelTemplate t = LevelLibrary.Load([("Levels/1/probe.json", json)]).Band("1")[0];
        var p = new Passability(t);
        p.Scan();
        return p;
    }

    [Theory]
    // A gate with a 1.2 gap is fine; 0.8 is too narrow.
    [InlineData("""{"kind":"Rock","x":-1.9,"y":-20,"w":4.0,"h":1},{"kind":"Rock","x":2.55,"y":-20,"w":2.7,"h":1}""", true)]
    [InlineData("""{"kind":"Rock","x":-1.9,"y":-20,"w":4.0,"h":1},{"kind":"Rock","x":2.35,"y":-20,"w":3.1,"h":1}""", false)]
    // Two ledges that overlap in depth and leave no channel from one side to the other.
    [InlineData("""{"kind":"Rock","x":-0.9,"y":-20,"w":6.0,"h":2},{"kind":"Rock","x":0.9,"y":-21.5,"w":6.0,"h":2}""", false)]
    // A beam from wall to wall.
    [InlineData("""{"kind":"Laser","x":-3.75,"y":-20,"x2":3.75,"y2":-20}""", false)]
    // A beam with a 1.5 gap.
    [InlineData("""{"kind":"Laser","x":-3.75,"y":-20,"x2":-1.0,"y2":-20},{"kind":"Laser","x":0.5,"y":-20,"x2":3.75,"y2":-20}""", true)]
    public void Static_gaps_must_stay_at_twice_the_divers_width(string objects, bool passable) =>
        Assert.Equal(passable, Check(objects).Problems.Count == 0);

    [Theory]
    // A fish crossing open water leaves room; a shark crossing a 3-unit gap could close it.
    [InlineData("""{"kind":"LeftRightEnemy","x":0,"y":-20,"speed":2}""", true)]
    [InlineData("""{"kind":"Rock","x":-2.4,"y":-20,"w":3.0,"h":1},{"kind":"Rock","x":2.4,"y":-20,"w":3.0,"h":1},{"kind":"LeftRightEnemy","x":0,"y":-20,"speed":2,"creature":"shark"}""", false)]
    // Two sweepers over the same gate gap.
    [InlineData("""{"kind":"Rock","x":-2.65,"y":-20,"w":2.5,"h":1},{"kind":"Rock","x":2.65,"y":-20,"w":2.5,"h":1},{"kind":"Stingray","x":0,"y":-20,"speed":2,"left":1,"right":1,"upDown":1},{"kind":"ZigZagEnemy","x":0,"y":-21,"speed":2,"left":1,"right":1,"upDown":1}""", false)]
    // A circler beside a wide gap is fine.
    [InlineData("""{"kind":"RotateEnemy","x":2,"y":-20,"speed":1.5,"goingLeft":true}""", true)]
    public void Creatures_must_not_be_able_to_close_a_gap(string objects, bool passable) =>
        Assert.Equal(passable, Check(objects).Problems.Count == 0);

    [Fact]
    public void A_riser_counts_only_inside_its_light_and_a_dark_one_is_a_rock()
    {
        Passability lit = Check("""{"kind":"Light","x":0,"y":-25,"w":2,"h":6},{"kind":"DownUpEnemy","x":0,"y":-27,"speed":1}""");
        Reach r = Assert.Single(lit.Creatures);
        Assert.Equal(-22f + 0.5f, r.Area.MaxY, 3);
        Passability dark = Check("""{"kind":"DownUpEnemy","x":0,"y":-27,"speed":1}""");
        Assert.Empty(dark.Creatures);
        Assert.Single(dark.Hazards);
    }

    [Fact]
    public void The_arc_swimmer_is_checked_along_the_path_it_really_swims()
    {
        // Nearly full circles each way: a figure of eight two circles (2 x 0.64) across, which the timer's
        // rounding turns slowly about its middle, so over a minute it sweeps a disc of that size.
        Area a = Passability.SimulateArcs(0f, 0f, 0f, 0.04f, 3.6f, 2f, 0f, false);
        Assert.InRange(a.MaxX - a.MinX, 2.4f, 2.7f);
        Assert.InRange(a.MaxY - a.MinY, 1.2f, 2.7f);
        Assert.InRange(a.MinX, -1.4f, -1.1f);
    }
}
