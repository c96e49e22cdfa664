namespace Engine.Services.Remote;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource
{
    Default,
    Remote,
}
