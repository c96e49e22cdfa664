namespace Halvern.Configs;

/// <summary>A local-notification channel.</summary>
public enum NotificationChannel
{
    Default = 0,
}
