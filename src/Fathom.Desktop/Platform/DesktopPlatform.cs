using Fathom.Game.Services;
using Fathom.Host.Diagnostics;
using Fathom.Host.Platform;
using Fathom.Host.Storage;

namespace Fathom.Desktop.Platform;

/// <summary>
/// The desktop's platform services: reminders in the data folder, links through the desktop (or, given one, an opener
/// that only records them, as headless runs use), the sponsor card or scripted ads.
/// </summary>
public static class DesktopPlatform
{
    public static PlatformServices Create(DataFolder data, ILog log, IAdService ads, IAnalyticsSink analytics, GameSettings? settings = null,
        StorageStatus? storage = null, IUrlOpener? urls = null, IClock? clock = null)
    {
        clock ??= new SystemClock();
        return Make(data, log, ads, analytics, settings, storage, urls, clock);
    }

    private static PlatformServices Make(DataFolder data, ILog log, IAdService ads, IAnalyticsSink analytics, GameSettings? settings,
        StorageStatus? storage, IUrlOpener? urls, IClock clock) => new()
    {
        Storage = storage ?? new StorageStatus { Errors = Console.Error },
        Data = data,
        Log = log,
        Ads = ads,
        Analytics = analytics,
        Settings = settings ?? GameSettings.Load(data, log),
        Urls = urls ?? new DesktopLinkOpener(log),
        // Reminders fall due by the game's clock, so one set from a --now date is tried on that date's timeline.
        Notifications = new StoredReminders(data, log, new DesktopNotifier(log).Show, clock is SystemClock ? null : () => clock.LocalNow.ToUniversalTime()),
        Clock = clock,
    };

    /// <summary>Headless ad answers: never ready, or ready with a fixed result one second of unscaled time later.</summary>
    public static IAdService HeadlessAds(AdsMode mode) => mode switch
    {
        AdsMode.Finish => new ScriptedAds(ShowResult.Finished, 1f),
        AdsMode.Skip => new ScriptedAds(ShowResult.Skipped, 1f),
        AdsMode.Fail => new ScriptedAds(ShowResult.Failed, 1f),
        _ => new ScriptedAds(null),
    };
}
