using Fathom.Host.Diagnostics;
using Fathom.Host.Storage;

namespace Fathom.Host.Platform;

/// <summary>The platform's services for one host; each defaults to a do-nothing or in-memory stand-in.</summary>
public sealed class PlatformServices
{
    public ILog Log { get; init; } = new MemoryLog();

    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();

    public INotificationService Notifications { get; init; } = new MemoryNotifications();

    public IAdService Ads { get; set; } = new ScriptedAds(null);

    public IAnalyticsSink Analytics { get; init; } = new MemoryAnalytics();

    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The per-user data folder; tests give a fresh temporary one.</summary>
    public DataFolder Data { get; init; } = DataFolder.Temporary();

    public GameSettings Settings { get; init; } = new();

    /// <summary>Problems with the game's files that the player is told about.</summary>
    public StorageStatus Storage { get; init; } = new();

    private Preferences? _prefs;

    /// <summary>The checked, typed view of <see cref="Settings"/>; read (and its problems logged) on first use.</summary>
    public Preferences Prefs => _prefs ??= Preferences.Load(Settings, Log);
}
