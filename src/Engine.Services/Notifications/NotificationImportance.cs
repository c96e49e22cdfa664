namespace Engine.Services.Notifications;

/// <summary>How insistently a channel's notifications interrupt the user.</summary>
public enum NotificationImportance
{
    Low,
    Default,
    High,
}
