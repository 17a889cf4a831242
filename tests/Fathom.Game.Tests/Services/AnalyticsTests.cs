/*
 * Checks what the game reports to an analytics sink and that a broken sink does it no harm. Host
 * builds a headless game around the sink a test hands in: one that keeps events in memory, or one
 * that throws at each call. The memory log shows how failures are reported.
 */
using Fathom.Game.Core;
using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Runtime;
using Fathom.Host.Storage;

namespace Fathom.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Each test gets its own data folder on disk, which Dispose removes with all its contents.
    /// </summary>
    private readonly DataFolder _data = DataFolder.Temporary();
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        Directory.Delete(_data.Path, recursive: true);
    }

    private HeadlessHost Host(IAnalyticsSink sink) => new(new PlatformServices { Data = _data, Log = _log, Analytics = sink });

    [Fact]
    public void The_app_is_activated_once_ready_and_at_each_resume_only()
    {
        var sink = new MemoryAnalytics();
        HeadlessHost h = Host(sink);

        h.Host.CreateObject("FacebookAnalytics").AddComponent<FacebookAnalytics>();
        h.RunFrames(1);
        h.Host.AppPause(true);
        h.Host.AppPause(false);
        h.Host.AppPause(false);

        // One event comes when the app is ready and one from each of the two resumes, the second
        // of which had no pause before it. The pause itself sends nothing.
        Assert.Equal(3, sink.Count(AppActivation.ActivateAppEvent));
        Assert.All(sink.Events, e => Assert.Equal(AnalyticsServices.ActivationService, e.Service));
        Assert.True(AnalyticsServices.For(h.Host).Activation.IsInitialized);
    }

    [Fact]
    public void Custom_events_carry_their_parameters_as_given()
    {
        var sink = new MemoryAnalytics();
        EngineAnalytics a = AnalyticsServices.For(Host(sink).Host).Analytics;

        a.CustomEvent("gameStarted");
        a.CustomEvent("GameOver", new Dictionary<string, object> { ["Distance"] = 130.5f });

        // An event sent without parameters arrives with null, not with an empty list.
        Assert.Null(sink.Events[0].Parameters);
        var p = Assert.Single(sink.Events[1].Parameters!);
        Assert.Equal(("Distance", (object)130.5f), (p.Key, p.Value));
    }

    [Fact]
    public void A_failing_sink_changes_nothing_in_the_game()
    {
        HeadlessHost h = Host(new ThrowingSink());
        GameManager gm = h.Host.CreateObject("GameManager").AddComponent<GameManager>();
        h.Host.CreateObject("FacebookAnalytics").AddComponent<FacebookAnalytics>();

        h.RunFrames(3);
        AnalyticsServices.For(h.Host).Analytics.CustomEvent("gameStarted");

        Assert.Same(gm, GameManager.GM);
        // The sink throws each time it is called, yet a single line mentions analytics, and no
        // line is an error.
        Assert.Single(_log.Lines, l => l.Contains("Analytics", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters) =>
            throw new InvalidOperationException("sink down");
    }
}
