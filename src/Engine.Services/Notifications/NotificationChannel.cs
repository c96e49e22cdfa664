namespace Engine.Services.Notifications;

/// <summary>A notification channel and how its notifications behave.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance = NotificationImportance.Default,
    bool BypassDoNotDisturb = false,
    bool ShowBadge = true,
    bool Lights = false,
    bool Vibration = true,
    LockScreenVisibility Visibility = LockScreenVisibility.Public);
