namespace Fathom.Host.Platform;

/// <summary>Where usage events go. Fire and forget: a failing sink changes nothing in the game.</summary>
public interface IAnalyticsSink
{
    void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters);
}
