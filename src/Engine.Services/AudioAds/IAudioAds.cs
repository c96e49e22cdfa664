namespace Engine.Services.AudioAds;

/// <summary>
/// The audio-ads service: an audio ad presented as a small icon, one per placement. Its
/// notifications may arrive on any thread.
/// </summary>
public interface IAudioAds
{
    event Action? Initialised;

    /// <summary>Start-up failed: an error code and its text.</summary>
    event Action<int, string>? InitialisationFailed;

    /// <summary>A placement's ad became available or not.</summary>
    event Action<AudioAdData, bool>? AvailabilityChanged;

    /// <summary>A show failed: the placement, why, and a description.</summary>
    event Action<string, AudioAdShowFailure, string>? ShowFailed;

    event Action<string, AudioAdCloseReason>? Closed;

    void Initialise(string appKey);

    void SetConsent(bool consent);

    void CreateIconAd(string placementId);

    void SetIconPosition(string placementId, IconAnchor anchor, int offsetX, int offsetY);

    void SetIconSize(string placementId, int size);

    bool IsAvailable(string placementId);

    void Show(string placementId);

    void Remove(string placementId);

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void SetPaused(bool paused);
}
