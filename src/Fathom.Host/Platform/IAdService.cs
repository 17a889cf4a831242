namespace Fathom.Host.Platform;

/// <summary>How a shown advertisement ended, as the ad service reports it.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// A video-advertisement service. Results are always delivered on a later frame on the game's thread,
/// never inside the show call.
/// </summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    void Show(string placement, Action<ShowResult> onResult);

    /// <summary>Called once per frame with the unscaled frame time, to deliver due results.</summary>
    void Poll(float unscaledDeltaTime);

    /// <summary>True while an advertisement covers the game.</summary>
    bool IsShowing { get; }
}
