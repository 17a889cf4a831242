using Fathom.Game.Core;
using Fathom.Game.World;
using Fathom.Host.Runtime;

namespace Fathom.Game.Tests.Run;

/// <summary>Two games side by side: each host's singletons are its own, whichever host was built last.</summary>
public sealed class TwoHostsTests
{
    [Fact]
    public void Each_of_two_games_runs_against_its_own_record_diver_and_spawner()
    {
        using var a = new RunFixture(seed: 3);
        GameManager gmA = a.GM;
        Player diverA = a.Diver;
        TemplateSpawner spawnerA = a.Spawner;
        using var b = new RunFixture(seed: 4);
        GameManager gmB = b.GM;
        Player diverB = b.Diver;

        // Booting the second game leaves the first one's singletons alone.
        Assert.NotSame(gmA, gmB);
        Assert.NotSame(diverA, diverB);
        Assert.Same(b.Host, gmB.Host);
        Assert.Same(a.Host, gmA.Host);

        int startedA = gmA.TimesMapStarted, startedB = gmB.TimesMapStarted;
        a.StartRun();
        Assert.Same(gmA, GameManager.GM);
        Assert.Same(diverA, Player.instance);
        Assert.Same(spawnerA, TemplateSpawner.TS);
        Assert.True(gmA.TimesMapStarted > startedA);

        // Frames of the two interleave; each frame sees its own host's game.
        for (int i = 0; i < 180; i++)
        {
            a.Frames(1);
            Assert.Same(diverA, Player.instance);
            b.Frames(1);
            Assert.Same(diverB, Player.instance);
            Assert.Same(gmB, GameManager.GM);
        }
        Assert.True(diverA.GameRunning);
        Assert.True(diverA.Transform.Position.Y < -5f, $"diver A at {diverA.Transform.Position.Y}");
        Assert.True(diverA.Level1);
        Assert.False(diverB.GameRunning);
        Assert.False(diverB.Level1);
        Assert.Equal(startedB, gmB.TimesMapStarted);
        Assert.Equal(1, b.Spawner.Object.ChildCount);
        Assert.Equal(2, spawnerA.Object.ChildCount);

        // What one game saves lands in its own data folder only.
        gmA.MoneyInSafehouse = 123f;
        gmA.Save();
        b.GM.Load();
        Assert.NotEqual(123f, b.GM.MoneyInSafehouse);
        a.GM.Load();
        Assert.Equal(123f, a.GM.MoneyInSafehouse);
        Assert.Empty(a.Host.Errors.All);
        Assert.Empty(b.Host.Errors.All);
    }

    [Fact]
    public void A_new_host_starts_with_every_singleton_empty()
    {
        using (var f = new RunFixture()) Assert.NotNull(f.GM);
        _ = new HeadlessHost();
        Assert.Null(GameManager.GM);
        Assert.Null(Player.instance);
        Assert.Null(TemplateSpawner.TS);
        Assert.Null(Fathom.Game.Audio.SoundManager.instance);
        Assert.Null(Fathom.Game.Economy.UpgradesController.UP);
    }
}
