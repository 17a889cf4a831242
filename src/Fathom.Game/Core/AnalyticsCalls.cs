using Fathom.Host.Runtime;

namespace Fathom.Game.Core;

/// <summary>The engine analytics custom events the run reports. A failing sink changes nothing in the game.</summary>
internal static class AnalyticsCalls
{
    public const string EngineService = "engine";

    public static void CustomEvent(GameHost host, string name)
    {
        try { host.Services.Analytics.Record(EngineService, name, null); }
        catch (Exception e) when (e is not OutOfMemoryException) { host.Log.Warn($"Analytics event {name} was not recorded: {e.Message}"); }
    }

    public static void CustomEvent(GameHost host, string name, string parameter, float value)
    {
        try { host.Services.Analytics.Record(EngineService, name, [new KeyValuePair<string, object>(parameter, value)]); }
        catch (Exception e) when (e is not OutOfMemoryException) { host.Log.Warn($"Analytics event {name} was not recorded: {e.Message}"); }
    }
}
