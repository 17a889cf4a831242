using Fathom.Game.Enemies;
using Fathom.Game.Tests.Run;
using Fathom.Game.World;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

/// <summary>The scenery of the real scene during a dive: creatures wake ahead of the view and go behind it, tiles follow.</summary>
public sealed class SceneryInPlayTests
{
    [Fact]
    public void Creatures_wake_ahead_of_the_view_and_what_is_passed_is_collected_and_the_tiles_go_home_after_the_run()
    {
        using var f = new RunFixture(seed: 4, pastTutorial: true);
        f.GM.LastLevel = 2;
        f.GM.Save();
        f.StartRun();
        Spawner tiles = f.Host.Objects.FindComponent<Spawner>()!;
        float[] home = tiles.Backgrounds.Select(t => t.Transform.Position.Y).ToArray();
        var creatures = new List<Behaviour>();
        bool sawSleeper = false, sawAwakeNear = false;
        int collected = 0;
        // The checkpoint dive jumps the view past the water above its landing; only what the view has swept counts.
        float landing = f.Diver.Transform.Position.Y;
        for (int i = 0; i < 60 * 20 && f.Diver.GameRunning; i++)
        {
            f.Diver.RespawnBool = true;
            f.Diver.RespawnTimer = 100f;
            f.Frames(1);
            if (i % 10 != 0) continue;
            float y = f.Diver.Transform.Position.Y;
            creatures.Clear();
            f.Spawner.Object.GetComponentsInChildren(creatures, includeInactive: true);
            foreach (Behaviour b in creatures)
            {
                if (b is not (LeftRightEnemy or RotateEnemy or Inf_Enemy or Stingray or ZigZagEnemy or DownUpEnemy)) continue;
                float cy = b.Transform.Position.Y;
                bool awake = b.Object.ActiveInHierarchy;
                // Far below the view a creature still sleeps; within the view it is awake.
                if (cy < y - 30f && !awake) sawSleeper = true;
                if (cy < y - 30f) Assert.False(awake, $"{b} woke at {cy} with the diver at {y}");
                if (MathF.Abs(cy - y) < 6f && awake) sawAwakeNear = true;
            }
            collected = Math.Max(collected, CountLeftAbove(f, y, landing - 12f));
        }
        Assert.True(sawSleeper && sawAwakeNear);
        Assert.Equal(0, collected);
        Assert.True(tiles.Restacked);

        f.Diver.RespawnBool = false;
        f.Diver.GameOver();
        Assert.True(f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 600));
        f.Press("ResetLevel");
        Assert.True(f.Headless.RunUntil(() => !tiles.Restacked, 60 * 30), "the tiles never went home");
        Assert.Equal(home, tiles.Backgrounds.Select(t => t.Transform.Position.Y));
        Assert.All(tiles.Backgrounds, t => Assert.True(t.ActiveSelf));
        Assert.Empty(f.Host.Errors.All);
    }

    /// <summary>Hazards and pearls still present well above the view (they should have met the collector).</summary>
    private static int CountLeftAbove(RunFixture f, float diverY, float sweptFrom)
    {
        int n = 0;
        foreach (SceneObject template in f.Spawner.Object.Children)
            foreach (SceneObject o in template.Children)
            {
                if (o.Tag is not ("Obstacle" or "ObstacleOpen" or "Money" or "Enemy")) continue;
                // The view's top is about 3 units above the diver; the collector waits 4 above that.
                float oy = o.Transform.Position.Y;
                if (oy > diverY + 14f && oy < MathF.Min(diverY + 40f, sweptFrom)) n++;
            }
        return n;
    }
}
