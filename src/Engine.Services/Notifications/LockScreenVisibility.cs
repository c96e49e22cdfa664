namespace Engine.Services.Notifications;

/// <summary>How much of a channel's notifications shows on the lock screen.</summary>
public enum LockScreenVisibility
{
    Public,
    Private,
    Secret,
}
