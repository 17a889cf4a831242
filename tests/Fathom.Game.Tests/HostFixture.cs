using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests;

/// <summary>
/// The set-up every game test shares: a headless host of its own over a data folder (a fresh one, deleted
/// afterwards, unless a test hands in the folder of an earlier launch), with the log and analytics kept in memory.
/// The fixtures of the scenes and subsystems build on it.
/// </summary>
public class HostFixture : IDisposable
{
    /// <param name="data">The data folder of an earlier launch; a fresh one when null.</param>
    /// <param name="settings">Read settings.json from the folder, as a launch of the game does.</param>
    /// <param name="clock">The clock (the system's when null).</param>
    /// <param name="ads">The ad service (none ever ready when null).</param>
    /// <param name="seed">The host's random seed.</param>
    /// <param name="analytics">Where analytics go instead of <see cref="Analytics"/> (a sink that keeps nothing).</param>
    public HostFixture(DataFolder? data = null, bool settings = false, IClock? clock = null, IAdService? ads = null, int seed = 0,
        IAnalyticsSink? analytics = null)
    {
        Data = data ?? DataFolder.Temporary();
        if (settings) Data.Ensure();
        Services = new PlatformServices
        {
            Data = Data,
            Log = Log,
            Analytics = analytics ?? Analytics,
            Clock = clock ?? new SystemClock(),
            Ads = ads ?? new ScriptedAds(null),
            Settings = settings ? GameSettings.Load(Data, Log) : new GameSettings(),
        };
        Headless = new HeadlessHost(Services, seed);
    }

    public DataFolder Data { get; }

    public MemoryLog Log { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public PlatformServices Services { get; }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public void Frames(int n) => Headless.RunFrames(n);

    public void Seconds(double s) => Headless.RunSeconds(s);

    /// <summary>Waits until the save files hold what the game last saved (they are written off the frame), as quitting does.</summary>
    public void FlushSaves() => FathomGame.FlushSaves(Host);

    public virtual void Dispose()
    {
        FlushSaves();
        try { Directory.Delete(Data.Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
