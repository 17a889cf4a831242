using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;

namespace Fathom.Game.Services;

/// <summary>
/// Our stand-ins for the three analytics services the game reports to, one set per host. Every call is fire and
/// forget: events go to the host's analytics sink, and a sink that fails changes nothing in the game.
/// </summary>
public sealed class AnalyticsServices
{
    public const string DesignService = "GameAnalytics";
    public const string CustomService = "EngineAnalytics";
    public const string FacebookService = "Facebook";

    private readonly IAnalyticsSink _sink;
    private readonly ILog _log;
    private bool _sinkFailed;

    private AnalyticsServices(IAnalyticsSink sink, ILog log)
    {
        _sink = sink;
        _log = log;
        GameAnalytics = new GameAnalytics(this);
        Analytics = new EngineAnalytics(this);
        FB = new FacebookSdk(this);
    }

    /// <summary>Design events (initialise, then "Start" and the like with a number).</summary>
    public GameAnalytics GameAnalytics { get; }

    /// <summary>Named custom events, with or without parameters.</summary>
    public EngineAnalytics Analytics { get; }

    /// <summary>App activation.</summary>
    public FacebookSdk FB { get; }

    public static AnalyticsServices For(GameHost host)
    {
        AnalyticsServices? s = host.GetService<AnalyticsServices>();
        if (s is null)
        {
            s = new AnalyticsServices(host.Services.Analytics, host.Log);
            host.SetService(s);
        }
        return s;
    }

    internal void Send(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        try
        {
            _sink.Record(service, name, parameters);
        }
        catch (Exception e)
        {
            // Whatever the sink does wrong, reporting must never reach the game.
            if (!_sinkFailed) _log.Warn($"Analytics event {name} was not recorded ({e.Message}); later failures are not logged.");
            _sinkFailed = true;
        }
    }
}
