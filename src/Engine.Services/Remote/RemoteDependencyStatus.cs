namespace Engine.Services.Remote;

/// <summary>Whether the remote-configuration service can be used on this device.</summary>
public enum RemoteDependencyStatus
{
    Available,
    Unavailable,
}
