/*
 * Plays real dives in a RunFixture and checks what depends on time: how long hazards pass after a
 * checkpoint landing, whether an idle new player gets through the opening, and how fast the first
 * band goes by. Each test builds its own fixture, starts the run, advances simulated time and then
 * reads the diver's state. Depth grows towards negative y throughout.
 */
using System.Numerics;
using Fathom.Game.Core;
using Fathom.Host.Physics;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.Run;

public sealed class FirstDiveTests
{
    private static SceneObject RockUnder(RunFixture f, float below)
    {
        SceneObject rock = f.Host.CreateObject("Rock");
        rock.Tag = "Obstacle";
        rock.Layer = Layers.Rocks;
        Vector3 p = f.Diver.Transform.Position;
        // Measured from where the diver is at the call, so a rock placed later in a dive still
        // lies just ahead.
        rock.Transform.Position = p with { Y = p.Y - below };
        rock.AddComponent<BoxShape>(b => b.Size = new Vector2(3f, 0.5f));
        return rock;
    }

    [Fact]
    public void A_checkpoint_landing_lets_hazards_pass_for_one_second_and_then_they_bite()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.GM.LastLevel = 2;
        f.GM.Save();
        f.StartRun();
        Assert.Equal(-280f, f.Diver.Transform.Position.Y, 1);
        RockUnder(f, 1f);
        f.Seconds(0.8);
        Assert.False(f.Diver.HitPending, "hit inside the landing's grace");

        // This brings the total to 1.2 s since the start, so the second rock is met only after the
        // one-second grace.
        f.Seconds(0.4);
        RockUnder(f, 1f);
        f.Seconds(0.5);
        Assert.True(f.Diver.HitPending, "the grace outlasted its second");
    }

    [Fact]
    public void A_new_player_who_only_watches_survives_the_first_sixty_metres_of_the_tutorial()
    {
        using var f = new RunFixture(newPlayer: true);
        f.StartRun();
        Assert.False(f.GM.TutorialPassed);
        // Close the overlay as soon as it is up, and never touch the pointer.
        bool closed = f.Headless.RunUntil(() =>
        {
            if (f.CanPress("TutorialClose") || f.CanPress("Skip")) f.Press(f.CanPress("Skip") ? "Skip" : "TutorialClose");
            return f.Diver.DistanceCount >= 60 || f.Diver.HitPending;
        }, 60 * 60);
        // A hit also ends the wait, so a failure here means the dive stalled, and the next assert
        // tells a hit apart.
        Assert.True(closed, $"stuck at {f.Diver.DistanceCount} m");
        Assert.False(f.Diver.HitPending, $"hit at {f.Diver.DistanceCount} m");
        Assert.True(f.GM.TutorialPassed);
    }
}

public sealed class DivePaceTests
{
    [Fact]
    public void A_dive_passes_the_first_band_in_about_thirty_seconds()
    {
        using var f = new RunFixture();
        f.UseTestTemplates();
        f.StartRun();
        double start = f.Host.Time.Time;
        Assert.True(f.Headless.RunUntil(() => f.Diver.Transform.Position.Y < -130f, 60 * 60), "never left band 1");
        double seconds = f.Host.Time.Time - start;
        // Thirty seconds of game time, give or take 10 %.
        Assert.InRange(seconds, 27.0, 33.0);
    }
}
