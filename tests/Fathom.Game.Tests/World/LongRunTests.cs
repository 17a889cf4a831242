using Fathom.Game.Core;
using Fathom.Game.Enemies;
using Fathom.Game.Tests.Run;
using Fathom.Host.Scene;

namespace Fathom.Game.Tests.World;

/// <summary>The real scene, played for minutes of game time by a random hand on the steering.</summary>
public sealed class LongRunTests
{
    private static readonly Type[] CreatureTypes =
    [
        typeof(LeftRightEnemy), typeof(DownUpEnemy), typeof(RotateEnemy), typeof(Inf_Enemy),
        typeof(Laser), typeof(ChaserEnemy), typeof(Stingray), typeof(ZigZagEnemy),
    ];

    /// <summary>A finger that wanders below the steering origin (so the diver heads downwards), moving on every second or so.</summary>
    private sealed class RandomHand(RunFixture f, int seed, bool centred = false)
    {
        private readonly Random _random = new(seed);
        private int _framesLeft;

        public void Frame()
        {
            if (--_framesLeft > 0) return;
            _framesLeft = _random.Next(20, 90);
            bool down = _random.NextDouble() < 0.8;
            f.Headless.Input.Pointer(down, centred ? _random.Next(300, 780) : _random.Next(40, 1040), _random.Next(0, 220));
        }
    }

    /// <summary>Notes the kinds of creature that are awake within a few units of the diver.</summary>
    private static void NoteMet(RunFixture f, HashSet<string> met, List<Behaviour> scratch)
    {
        SceneObject? placed = f.Spawner.Object;
        scratch.Clear();
        placed.GetComponentsInChildren(scratch);
        var d = f.Diver.Transform.Position;
        foreach (Behaviour b in scratch)
        {
            if (Array.IndexOf(CreatureTypes, b.GetType()) < 0) continue;
            var p = b.Transform.Position;
            if (MathF.Abs(p.Y - d.Y) < 8f) met.Add(b.GetType().Name);
        }
    }

    [Fact]
    public void Runs_from_every_checkpoint_with_random_steering_meet_the_creatures_and_raise_nothing()
    {
        using var f = new RunFixture(seed: 5);
        var met = new HashSet<string>();
        var scratch = new List<Behaviour>();
        var bandsReached = new HashSet<double>();
        var hand = new RandomHand(f, 11);
        for (int checkpoint = 0; checkpoint <= 6; checkpoint++)
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                f.GM.LastLevel = checkpoint;
                f.GM.TutorialPassed = true;
                f.GM.Save();
                // A chest's first map piece opens the map screen instead of the menu.
                Assert.True(f.Headless.RunUntil(() => f.CanPress("PlayButton") || f.CanPress("CloseDailyRewards") || f.CanPress("MapOff"), 60 * 20));
                if (f.CanPress("MapOff")) f.Press("MapOff");
                f.StartRun();
                for (int frame = 0; frame < 60 * 45 && f.Diver.GameRunning; frame++)
                {
                    hand.Frame();
                    f.Frames(1);
                    if (frame % 15 == 0) NoteMet(f, met, scratch);
                    bandsReached.Add(f.Diver.Endless ? 4 : f.Diver.Level);
                }
                f.Headless.Input.Pointer(false, 540, 300);
                // Back to the menu: the game over's result panel, then the reset.
                if (!f.Diver.GameRunning && f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 60 * 10)) f.Press("ResetLevel");
                else
                {
                    // Still alive after 45 s: end the run as a hit would.
                    f.Diver.GameOver();
                    Assert.True(f.Headless.RunUntil(() => f.CanPress("ResetLevel"), 60 * 10));
                    f.Press("ResetLevel");
                }
            }
        }
        Assert.Empty(f.Host.Errors.All);
        Assert.True(met.Count >= 5, "met only " + string.Join(", ", met));
        Assert.Superset(new HashSet<double> { 1, 1.5, 2, 2.5, 3, 3.5 }, bandsReached);
    }

    private static int CountTree(SceneObject o)
    {
        int n = 1;
        foreach (SceneObject c in o.Children) n += CountTree(c);
        return n;
    }

    [Fact]
    public void A_dive_through_every_band_into_the_endless_water_keeps_the_object_count_flat()
    {
        using var f = new RunFixture(seed: 9, pastTutorial: true);
        // Saved, or the run start's reload brings the tutorial (and its overlay, which waits for a press) back.
        f.GM.Save();
        f.StartRun();
        var hand = new RandomHand(f, 3, centred: true);
        var met = new HashSet<string>();
        var scratch = new List<Behaviour>();
        const float Step = 346.7f;
        float endlessTop = float.NaN;
        int filled = 0, later = 0, maxHeld = 0;
        // Up to fifteen minutes of game time; the diver is kept in the grace period so that the hand cannot end the dive.
        for (int frame = 0; frame < 60 * 900; frame++)
        {
            f.Diver.RespawnBool = true;
            f.Diver.RespawnTimer = 100f;
            hand.Frame();
            f.Frames(1);
            if (frame % 15 == 0) NoteMet(f, met, scratch);
            float y = f.Diver.Transform.Position.Y;
            if (f.Diver.Endless && float.IsNaN(endlessTop)) endlessTop = y;
            if (float.IsNaN(endlessTop)) continue;
            // Everything outside the held templates (scenery, diver, effects, screens) must stay exactly as many, and
            // the spawner must hold a bounded number of templates, however deep the dive goes.
            if (frame % 30 != 0) continue;
            int outside = f.Host.Objects.LiveCount - CountTree(f.Spawner.Object) + 1;
            float depth = endlessTop - y;
            if (depth > 2.2f * Step && depth < 3.2f * Step) filled = Math.Max(filled, outside);
            else if (depth >= 3.2f * Step) later = Math.Max(later, outside);
            maxHeld = Math.Max(maxHeld, f.Spawner.Object.ChildCount);
            if (depth > 6f * Step) break;
        }
        Assert.Empty(f.Host.Errors.All);
        Assert.True(f.Diver.Endless && endlessTop - f.Diver.Transform.Position.Y > 6f * Step,
            $"the dive only reached y = {f.Diver.Transform.Position.Y}");
        Assert.True(later <= filled + 4, $"objects outside the templates grew from {filled} to {later}");
        // The opening stretch and one template per band, plus the endless ones up to the spawner's limit.
        Assert.InRange(maxHeld, 1, 7 + Fathom.Game.World.TemplateSpawner.HardEndlessLimit);
        Assert.True(met.Count >= 6, "met only " + string.Join(", ", met));
    }
}
