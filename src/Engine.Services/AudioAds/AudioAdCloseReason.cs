namespace Engine.Services.AudioAds;

/// <summary>Why an audio ad closed.</summary>
public enum AudioAdCloseReason
{
    Finished,
    ClosedByUser,
    Removed,
}
