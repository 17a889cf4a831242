/*
 * Passes a named number to the owning AnalyticsServices, which hands it to the sink and catches
 * what that throws.
 */
using Fathom.Host.Platform;
namespace Fathom.Game.Services;

/// <summary>Design events: a name and a number.</summary>
public sealed class DesignEvents
{
    private readonly AnalyticsServices _owner;

    internal DesignEvents(AnalyticsServices owner) => _owner = owner;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewDesignEvent(string eventName, float eventValue)
    {
        var value = new AnalyticsParameter("value", eventValue);
        // The one-element span views the local itself, so no array is made and it is valid only
        // during this call.
        _owner.SendValues(AnalyticsServices.DesignService, eventName, new ReadOnlySpan<AnalyticsParameter>(in value));
    }
}
