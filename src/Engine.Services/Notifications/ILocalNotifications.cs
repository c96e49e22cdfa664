namespace Engine.Services.Notifications;

/// <summary>The platform's local notifications: channels, and notifications scheduled on them.</summary>
public interface ILocalNotifications
{
    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>The notifications still to fire, soonest first.</summary>
    IReadOnlyList<ScheduledNotification> Pending { get; }

    /// <summary>Registers a channel, or replaces the one of the same id.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Cancels every notification this application scheduled.</summary>
    void CancelAll();

    /// <summary>Schedules a notification on a registered channel; answers its id, or -1 when refused.</summary>
    int Schedule(string channelId, NotificationRequest request);
}
