namespace Engine.Services.Notifications;

/// <summary>A notification to schedule: its texts, icons, first fire time and optional repeat interval.</summary>
public sealed record NotificationRequest(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTimeOffset FireTime,
    TimeSpan? RepeatInterval = null);
