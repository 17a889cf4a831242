namespace Fathom.Host.Platform;

/// <summary>Opens nothing; remembers what it was asked (tests read it).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}

/// <summary>Keeps scheduled notifications in memory.</summary>
public sealed class MemoryNotifications : INotificationService
{
    // Room for a long session's reminders: the stand-in's own growth is not the game's, and would show as a frame's garbage.
    public List<NotificationRequest> Scheduled { get; } = new(64);

    public int Schedule(NotificationRequest request)
    {
        Scheduled.Add(request);
        return Scheduled.Count;
    }

    public void Poll() { }
}

/// <summary>Keeps analytics events in memory.</summary>
public sealed class MemoryAnalytics : IAnalyticsSink
{
    public List<(string Service, string Name, IReadOnlyList<KeyValuePair<string, object>>? Parameters)> Events { get; } = new();

    public void Record(string service, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters) =>
        Events.Add((service, name, parameters));

    public int Count(string name) => Events.Count(e => e.Name == name);
}
