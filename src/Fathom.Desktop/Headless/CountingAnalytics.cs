using Fathom.Host.Platform;

namespace Fathom.Desktop.Headless;

/// <summary>Counts analytics events by name for the report, then hands them on.</summary>
public sealed class CountingAnalytics(IAnalyticsSink? inner = null) : IAnalyticsSink
{
    // Counted in a table with room for every event name: a sorted one makes a node at each new name, in the frame
    // of that event. The report sorts them.
    private readonly Dictionary<string, int> _counts = new(64, StringComparer.Ordinal);

    /// <summary>The counts so far, sorted by name (made for each call).</summary>
    public SortedDictionary<string, int> Counts => new(_counts, StringComparer.Ordinal);

    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        _counts[name] = _counts.GetValueOrDefault(name) + 1;
        inner?.Record(service, name, parameters);
    }

    public void RecordValues(string service, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        _counts[name] = _counts.GetValueOrDefault(name) + 1;
        inner?.RecordValues(service, name, parameters);
    }
}
