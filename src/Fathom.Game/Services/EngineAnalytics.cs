using Fathom.Host.Platform;
namespace Fathom.Game.Services;

/// <summary>Named custom events, optionally with a map of parameters.</summary>
public sealed class EngineAnalytics
{
    private readonly AnalyticsServices _owner;

    internal EngineAnalytics(AnalyticsServices owner) => _owner = owner;

    public void CustomEvent(string customEventName) => _owner.Send(AnalyticsServices.CustomService, customEventName, null);

    /// <summary>An event with one number, sent without allocating.</summary>
    public void CustomEvent(string customEventName, string parameter, float value)
    {
        var one = new AnalyticsParameter(parameter, value);
        _owner.SendValues(AnalyticsServices.CustomService, customEventName, new ReadOnlySpan<AnalyticsParameter>(in one));
    }

    /// <summary>An event with its parameters as values, in order.</summary>
    public void CustomEvent(string customEventName, scoped ReadOnlySpan<AnalyticsParameter> eventData) =>
        _owner.SendValues(AnalyticsServices.CustomService, customEventName, eventData);

    public void CustomEvent(string customEventName, IDictionary<string, object> eventData) =>
        _owner.Send(AnalyticsServices.CustomService, customEventName, eventData.ToArray());
}
