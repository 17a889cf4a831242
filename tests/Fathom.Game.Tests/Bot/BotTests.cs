/*
 * Runs the game headless with a bot at the controls and checks that it can play unaided. Each test
 * builds a RunFixture, attaches a seeded BotPlayer to its host, then steps frames until a
 * condition holds or the frame limit runs out.
 */
using Fathom.Game.Bot;
using Fathom.Game.Tests.Run;
using Fathom.Host.Platform;

namespace Fathom.Game.Tests.Bot;

public class BotTests
{
    [Fact]
    public void The_bot_starts_a_run_from_the_first_screen_and_dives_into_band_two()
    {
        using var game = new RunFixture(ShowResult.Finished);
        BotPlayer bot = BotPlayer.Attach(game.Host, seed: 3);
        float deepest = 0f;
        bool reached = game.Headless.RunUntil(() =>
        {
            // Depth grows downwards as negative y, so the minimum is the deepest point reached;
            // the failure message reports it.
            deepest = MathF.Min(deepest, game.Diver.Transform.Position.Y);
            return deepest < -280f;
        }, 60 * 300);

        Assert.Empty(game.Host.Errors.All);
        Assert.True(bot.RunsStarted >= 1);
        Assert.True(reached, $"deepest point: {deepest}");
    }

    [Fact]
    public void After_a_game_over_the_bot_goes_back_to_the_menu_and_plays_again()
    {
        using var game = new RunFixture();
        BotPlayer bot = BotPlayer.Attach(game.Host, seed: 5);
        Assert.True(game.Headless.RunUntil(() => game.Diver.GameRunning, 60 * 10));
        game.Seconds(3);
        game.Diver.GameOver();

        Assert.True(game.Headless.RunUntil(() => bot.RunsStarted == 2 && game.Diver.GameRunning, 60 * 20),
            "the bot did not start a second run");
        Assert.Empty(game.Host.Errors.All);
    }
}
