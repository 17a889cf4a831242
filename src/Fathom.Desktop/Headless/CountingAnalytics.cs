using Fathom.Host.Platform;

namespace Fathom.Desktop.Headless;

/// <summary>Counts analytics events by name for the report, then hands them on.</summary>
public sealed class CountingAnalytics(IAnalyticsSink? inner = null) : IAnalyticsSink
{
    public SortedDictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        Counts[name] = Counts.GetValueOrDefault(name) + 1;
        inner?.Record(service, name, parameters);
    }

    public void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        Counts[name] = Counts.GetValueOrDefault(name) + 1;
        inner?.RecordValues(service, name, parameters);
    }
}
