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
    public const string DesignService = "DesignEvents";
    public const string CustomService = "EngineAnalytics";
    public const string ActivationService = "AppActivation";

    private readonly IAnalyticsSink _sink;
    private readonly ILog _log;
    private bool _sinkFailed;

    private AnalyticsServices(IAnalyticsSink sink, ILog log)
    {
        _sink = sink;
        _log = log;
        Design = new DesignEvents(this);
        Analytics = new EngineAnalytics(this);
        Activation = new AppActivation(this);
    }

    /// <summary>Design events (initialise, then "Start" and the like with a number).</summary>
    public DesignEvents Design { get; }

    /// <summary>Named custom events, with or without parameters.</summary>
    public EngineAnalytics Analytics { get; }

    /// <summary>App activation.</summary>
    public AppActivation Activation { get; }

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

    /// <summary>Sends an event with its parameters as values (nothing allocated for sinks that take them so).</summary>
    internal void SendValues(string service, string name, scoped ReadOnlySpan<AnalyticsParameter> parameters)
    {
        try
        {
            _sink.RecordValues(service, name, parameters);
        }
        catch (Exception e)
        {
            if (!_sinkFailed) _log.Warn($"Analytics event {name} was not recorded ({e.Message}); later failures are not logged.");
            _sinkFailed = true;
        }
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
