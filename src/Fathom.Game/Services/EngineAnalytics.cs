namespace Fathom.Game.Services;

/// <summary>Named custom events, optionally with a map of parameters.</summary>
public sealed class EngineAnalytics
{
    private readonly AnalyticsServices _owner;

    internal EngineAnalytics(AnalyticsServices owner) => _owner = owner;

    public void CustomEvent(string customEventName) => _owner.Send(AnalyticsServices.CustomService, customEventName, null);

    public void CustomEvent(string customEventName, IDictionary<string, object> eventData) =>
        _owner.Send(AnalyticsServices.CustomService, customEventName, eventData.ToArray());
}
