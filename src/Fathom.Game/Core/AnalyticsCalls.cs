using Fathom.Game.Services;
using Fathom.Host.Runtime;

namespace Fathom.Game.Core;

/// <summary>The engine analytics custom events the run reports (fire and forget).</summary>
internal static class AnalyticsCalls
{
    public static void CustomEvent(GameHost host, string name) => AnalyticsServices.For(host).Analytics.CustomEvent(name);

    public static void CustomEvent(GameHost host, string name, string parameter, float value) =>
        AnalyticsServices.For(host).Analytics.CustomEvent(name, parameter, value);
}
