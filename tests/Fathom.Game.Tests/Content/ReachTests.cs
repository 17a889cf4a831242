/*
 * Guards the agreement between Passability's computed reach and the way the real components move.
 * Each case loads one creature, takes its Reach from the checker, then spawns the same template
 * between two walls and steps the host frame by frame. The body must stay inside the reach, and
 * must also cover most of its width, so a reach that is too small or far too large fails.
 */
using System.Numerics;
using Fathom.Game.Content.Templates;
using Fathom.Game.Core;
using Fathom.Game.Tests.World;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.LevelContent;

/// <summary>The checker's idea of where a creature can go, held against the real creature swimming for half a minute.</summary>
public sealed class ReachTests : SceneKit
{
    [Theory]
    [InlineData("""{"kind":"Stingray","x":0.5,"y":-30,"speed":2.6,"left":2.3,"right":2.0,"upDown":0.6}""")]
    [InlineData("""{"kind":"ZigZagEnemy","x":-1,"y":-30,"speed":2.7,"left":1.2,"right":1.5,"upDown":0.8,"goingLeft":true,"down":true}""")]
    [InlineData("""{"kind":"RotateEnemy","x":2,"y":-30,"speed":2.2,"goingLeft":true}""")]
    [InlineData("""{"kind":"RotateEnemy","x":-2,"y":-30,"speed":1.8,"rotation":30}""")]
    [InlineData("""{"kind":"Inf_Enemy","x":-2,"y":-30,"speed":0.05,"rotatingSpeed":3.6,"limit":2}""")]
    [InlineData("""{"kind":"Inf_Enemy","x":2,"y":-30,"speed":0.04,"rotatingSpeed":3.6,"limit":2,"goingLeft":true}""")]
    [InlineData("""{"kind":"LeftRightEnemy","x":0,"y":-30,"speed":2.8,"creature":"shark"}""")]
    public void A_creature_stays_inside_the_reach_the_checker_gives_it(string entry)
    {
        string json = $$"""{ "name": "probe", "length": 60, "objects": [ {{entry}} ] }""";
        LevelTemplate t = LevelLibrary.Load([("Levels/3/probe.json", json)]).Band("3")[0];
        Reach reach = Assert.Single(new Passability(t).Creatures);

        SceneObject diver = Object("Player", 0f, 40f, "Player");
        diver.AddComponent<Player>(p => p.Enabled = false).GameRunning = true;
        // Centred at 4 and 0.2 thick, the walls have their inner faces at 3.9, the same as
        // Passability.WallX.
        Box("LeftWall", -4f, -30f, 0.2f, 60f, "LeftWall").Layer = Layers.Walls;
        Box("RightWall", 4f, -30f, 0.2f, 60f, "RightWall").Layer = Layers.Walls;
        SceneObject section = Host.Spawn(t.Template, Vector3.Zero).GetChild(0);
        SceneObject creature = section.GetChild(0);
        // Creatures spawn inactive inside their section, so the test wakes this one by hand.
        creature.SetActive(true);
        // A missing or disabled circle falls back to a radius of 0.4.
        float r = creature.GetComponent<CircleShape>() is { Enabled: true } c ? c.Radius : 0.4f;

        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            Frames(1);
            Vector3 p = creature.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // The whole body is tested, not just its centre, with 0.05 of slack on each side.
            Assert.True(p.X - r >= reach.Area.MinX - 0.05f && p.X + r <= reach.Area.MaxX + 0.05f
                && p.Y - r >= reach.Area.MinY - 0.05f && p.Y + r <= reach.Area.MaxY + 0.05f,
                $"at frame {i} the body at ({p.X:0.00}, {p.Y:0.00}) left the reach {reach.Area}");
        }
        // It really swam: across most of the reach's width (the reach is not just generous).
        Assert.True(maxX - minX + 2 * r > 0.7f * (reach.Area.MaxX - reach.Area.MinX), $"swam only {minX:0.00}..{maxX:0.00} of {reach.Area}");
        Assert.Equal(0, Host.Errors.ThrownCount);
    }
}
