namespace Fathom.Host.Platform;

public enum NotificationIcon { Bell, Clock, Event, Heart, Message, Star }

/// <summary>A local reminder shown to the player after a delay.</summary>
public sealed record NotificationRequest(TimeSpan Delay, string Title, string Message, float R, float G, float B, float A, NotificationIcon Icon);

public interface INotificationService
{
    /// <summary>Schedules one notification and returns its identifier.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Called once per frame so a service can show what has fallen due.</summary>
    void Poll();
}
