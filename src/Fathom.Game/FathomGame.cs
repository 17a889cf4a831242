using Fathom.Game.Content.Templates;
using Fathom.Game.Services;
using Fathom.Host.Runtime;

namespace Fathom.Game;

/// <summary>What the executable tells the game when it boots.</summary>
public sealed record GameBootOptions
{
    /// <summary>True in the window (desktop ad card, notifications); false headless.</summary>
    public bool Windowed { get; init; }

    /// <summary>The built-in player plays (it takes the pointer after the window's own input).</summary>
    public bool Bot { get; init; }

    /// <summary>Seeds the bot's small random choices.</summary>
    public int BotSeed { get; init; } = 1;
}

/// <summary>Boots the game on a host: registers the scenes, builds the content libraries, loads "Map".</summary>
public static class FathomGame
{
    public const string Title = "Fathom";

    public static void Install(GameHost host, GameBootOptions options)
    {
        // Read and checked once; a bad template file stops the start with a message naming it.
        host.SetService(LevelLibrary.Shipped);
        // The goals file too: a bad entry stops the start with a message naming the field.
        host.SetService(Progress.Goals.GoalCatalogue.Shipped);
        if (host.Services.Ads is SponsorCardAds card) card.Attach(host);
        Content.Scenes.MapScene.Register(host);
        Content.Scenes.UpgradesScene.Register(host);
        if (options.Bot) host.SetService(Bot.BotPlayer.Attach(host, options.BotSeed));
    }

    public static void Start(GameHost host) => host.Scenes.LoadNow("Map");

    /// <summary>
    /// The game is closing: the window, a signal, or the end of a headless run. The game hears that it is paused,
    /// a run in progress ends as a declined continue would (best distance, game-over event), and progress is saved.
    /// Safe to call more than once.
    /// </summary>
    public static void Quit(GameHost host)
    {
        if (!host.AppPaused) host.AppPause(true);
        if (Core.Player.instance is { IsLive: true } p) p.EndRunOnQuit();
        if (Core.GameManager.GM is { IsLive: true } gm) gm.Save();
        FlushSaves(host);
    }

    /// <summary>Waits until every save file holds what was last saved, and the replays and analytics lines handed over are written: all are written off the frame.</summary>
    public static void FlushSaves(GameHost host)
    {
        host.GetService<Core.SaveSlots>()?.Flush();
        host.GetService<Progress.Journal>()?.Flush();
        host.GetService<Replays.DiveRecorder>()?.Flush();
        (host.Services.Analytics as Fathom.Host.Platform.JsonlAnalyticsSink)?.Flush();
        (host.Services.Notifications as Services.StoredReminders)?.Flush();
    }
}
