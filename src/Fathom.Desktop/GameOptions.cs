namespace Fathom.Desktop;

/// <summary>How ads answer in headless runs: never ready, or ready with a fixed result one second later.</summary>
public enum AdsMode { None, Finish, Skip, Fail }

/// <summary>Everything the command line can say about one run of the game.</summary>
public sealed record GameOptions
{
    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? Script { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.None;
    public string? Report { get; init; }
    public bool Bot { get; init; }

    /// <summary>The game's clock starts at this local time (--now), in the window and headless.</summary>
    public DateTime? Now { get; init; }
    public string? AudioOut { get; init; }
}
