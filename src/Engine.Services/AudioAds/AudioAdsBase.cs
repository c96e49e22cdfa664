/*
 * Holds the audio icons by placement and decides whether one may play, leaving the playing itself
 * to a derived class. Public calls update the shared state first and then call the matching hook.
 * The derived class reports back through the Raise methods, since the events can only be invoked
 * from here. It also sets IsInitialised and the icons' Available and Playing flags, on which Show
 * depends.
 */
namespace Engine.Services.AudioAds;

/// <summary>What every audio-ads stand-in shares: notifications, the consent and key handed over, and the icons.</summary>
public abstract class AudioAdsBase : IAudioAds
{
    /// <summary>
    /// Holds the same icons as the list below: this one finds them by placement id, the list keeps
    /// creation order for Icons. Both must change together.
    /// </summary>
    private readonly Dictionary<string, AudioIcon> _icons = new();
    private readonly List<AudioIcon> _iconList = new();

    public event Action? Initialised;

    public event Action<int, string>? InitialisationFailed;

    public event Action<AudioAdData, bool>? AvailabilityChanged;

    public event Action<string, AudioAdShowFailure, string>? ShowFailed;

    public event Action<string, AudioAdCloseReason>? Closed;

    public string? AppKey { get; private set; }

    /// <summary>
    /// Initialise does not set this; the derived class does once its start has succeeded, and until
    /// then Show is refused.
    /// </summary>
    public bool IsInitialised { get; protected set; }

    public bool? Consent { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The icons created and not removed.</summary>
    public IReadOnlyList<AudioIcon> Icons => _iconList;

    public void Initialise(string appKey)
    {
        AppKey = appKey;
        OnInitialise(appKey);
    }

    public void SetConsent(bool consent) => Consent = consent;

    public void CreateIconAd(string placementId)
    {
        // An empty id or one already in use is ignored, so a repeated call keeps the existing icon
        // with its position, size and flags.
        if (string.IsNullOrEmpty(placementId) || _icons.ContainsKey(placementId))
        {
            return;
        }

        var icon = new AudioIcon(placementId);
        _icons[placementId] = icon;
        _iconList.Add(icon);
        OnIconCreated(icon);
    }

    public void SetIconPosition(string placementId, IconAnchor anchor, int offsetX, int offsetY)
    {
        // An unknown placement is ignored, so the icon must be created before it is placed or
        // sized.
        if (Icon(placementId) is { } icon)
        {
            icon.Anchor = anchor;
            icon.OffsetX = offsetX;
            icon.OffsetY = offsetY;
        }
    }

    public void SetIconSize(string placementId, int size)
    {
        if (Icon(placementId) is { } icon)
        {
            // Keeps the size at 1 pixel or more: 0 and -5 both become 1.
            icon.Size = Math.Max(1, size);
        }
    }

    public bool IsAvailable(string placementId) => Icon(placementId)?.Available == true;

    public void Show(string placementId)
    {
        var icon = Icon(placementId);
        // The first matching reason wins. Before initialisation even a playing icon gives
        // NotInitialised; afterwards a missing or unavailable icon gives NotAvailable, and
        // AlreadyShowing needs one that is both available and playing.
        var failure = !IsInitialised ? AudioAdShowFailure.NotInitialised
            : icon == null || !icon.Available ? AudioAdShowFailure.NotAvailable
            : icon.Playing ? AudioAdShowFailure.AlreadyShowing
            : (AudioAdShowFailure?)null;
        if (failure != null)
        {
            OnShowRefused(placementId, failure.Value);
            return;
        }

        // Not null here, because a missing icon was refused above as NotAvailable.
        OnShow(icon!);
    }

    public void Remove(string placementId)
    {
        // A null id is looked up as an empty string, which CreateIconAd never stores, so nothing
        // is removed.
        if (_icons.Remove(placementId ?? string.Empty, out var icon))
        {
            _iconList.Remove(icon);
            // Cleared before the hook, since callers may still hold the icon; OnRemoved therefore
            // cannot tell from Playing whether the ad was cut short.
            icon.Available = false;
            icon.Playing = false;
            OnRemoved(icon);
        }
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        OnPaused(paused);
    }

    public AudioIcon? Icon(string placementId) => _icons.GetValueOrDefault(placementId ?? string.Empty);

    protected abstract void OnInitialise(string appKey);

    protected abstract void OnIconCreated(AudioIcon icon);

    protected abstract void OnShowRefused(string placementId, AudioAdShowFailure failure);

    protected abstract void OnShow(AudioIcon icon);

    protected virtual void OnRemoved(AudioIcon icon)
    {
    }

    protected virtual void OnPaused(bool paused)
    {
    }

    protected static string Describe(AudioAdShowFailure failure) => failure switch
    {
        AudioAdShowFailure.NotInitialised => "The audio-ads service is not initialised",
        AudioAdShowFailure.AlreadyShowing => "The ad is already playing",
        _ => "No audio ad is available for this placement",
    };

    protected void RaiseInitialised() => Initialised?.Invoke();

    protected void RaiseInitialisationFailed(int code, string message) => InitialisationFailed?.Invoke(code, message);

    protected void RaiseAvailability(AudioAdData data, bool available) => AvailabilityChanged?.Invoke(data, available);

    protected void RaiseShowFailed(string placementId, AudioAdShowFailure failure, string description) =>
        ShowFailed?.Invoke(placementId, failure, description);

    protected void RaiseClosed(string placementId, AudioAdCloseReason reason) => Closed?.Invoke(placementId, reason);
}
