namespace Engine.Services.AudioAds;

/// <summary>Why an audio ad could not be shown.</summary>
public enum AudioAdShowFailure
{
    NotAvailable,
    NotInitialised,
    AlreadyShowing,
}
