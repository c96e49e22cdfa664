namespace Engine.Services.Notifications;

/// <summary>A pending notification: its id, its channel and what was asked, with its next fire time.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, NotificationRequest Request);
