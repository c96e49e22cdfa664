namespace Halvern;

/// <summary>Feature switches the remote configuration can flip.</summary>
public sealed class FeaturesTogglesRemoteData
{
    public bool MiniMissionsEnabled;
    public bool ClockTamperProtectionEnabled;
}
