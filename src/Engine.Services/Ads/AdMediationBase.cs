/*
 * Keeps the settings and raises the events that ad-mediation implementations have in common, while
 * start-up, loading, showing and banner display are left abstract for subclasses. Settings land in
 * properties and in two dictionaries keyed by ad unit id; they are only stored, and nothing here
 * acts on them. C# lets only the declaring class invoke an event, so subclasses report through the
 * protected Raise methods, which run the handlers synchronously on the calling thread. To start
 * up, a subclass both assigns StartInfo and calls RaiseInitialised, as neither does the other.
 */
using Engine.Rendering;

namespace Engine.Services.Ads;

/// <summary>
/// What every ad-mediation stand-in shares: its notifications and the settings the game hands it
/// (key, user id, consent, logging, banner parameters), kept so tests and views can read them.
/// </summary>
public abstract class AdMediationBase : IAdMediation
{
    /// <summary>
    /// Outer key is the ad unit id, inner key the parameter name; a unit's inner dictionary is made
    /// when its first parameter is set.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _bannerParameters = new();
    private readonly Dictionary<string, Color> _bannerBackgrounds = new();

    public event Action<MediationStartInfo>? Initialised;

    public event Action<AdKind, AdInfo>? AdLoaded;

    public event Action<AdKind, string, AdError>? AdLoadFailed;

    public event Action<AdKind, AdInfo>? AdDisplayed;

    public event Action<AdKind, AdInfo, AdError>? AdDisplayFailed;

    public event Action<AdKind, AdInfo>? AdHidden;

    public event Action<AdInfo>? RewardReceived;

    public event Action<AdKind, AdInfo>? RevenuePaid;

    public abstract string SdkName { get; }

    /// <summary>
    /// Follows StartInfo with no flag of its own, so a subclass that sets StartInfo back to null
    /// makes this false again.
    /// </summary>
    public bool IsInitialised => StartInfo != null;

    public abstract bool IsTablet { get; }

    public abstract float ScreenDensity { get; }

    /// <summary>
    /// Assign before calling RaiseInitialised, or handlers that check IsInitialised still see
    /// false.
    /// </summary>
    public MediationStartInfo? StartInfo { get; protected set; }

    public string? SdkKey { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>The last consent value handed over; null while none was.</summary>
    public bool? HasUserConsent { get; private set; }

    public bool VerboseLogging { get; private set; }

    /// <summary>How often the mediation debugger was asked for.</summary>
    public int DebuggerRequests { get; private set; }

    public void SetSdkKey(string key) => SdkKey = key;

    public void SetUserId(string? userId) => UserId = userId;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public abstract void Initialise();

    /// <summary>
    /// An override that does not call the base leaves DebuggerRequests unchanged.
    /// </summary>
    public virtual void ShowMediationDebugger() => DebuggerRequests++;

    public abstract bool IsReady(AdKind kind, string adUnitId);

    public abstract void Load(AdKind kind, string adUnitId);

    public abstract void Show(AdKind kind, string adUnitId);

    public abstract void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>
    /// Does not check that the banner exists, so parameters can be set before CreateBanner; setting
    /// the same key again replaces its value.
    /// </summary>
    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (!_bannerParameters.TryGetValue(adUnitId, out var parameters))
        {
            parameters = new Dictionary<string, string>();
            _bannerParameters[adUnitId] = parameters;
        }

        parameters[key] = value;
    }

    public abstract void StartBannerAutoRefresh(string adUnitId);

    public abstract void ShowBanner(string adUnitId);

    public abstract void HideBanner(string adUnitId);

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _bannerBackgrounds[adUnitId] = color;

    /// <summary>The extra parameter set on a banner, or null.</summary>
    public string? BannerExtraParameter(string adUnitId, string key) =>
        _bannerParameters.TryGetValue(adUnitId, out var p) && p.TryGetValue(key, out var v) ? v : null;

    /// <summary>The background colour set on a banner, or null.</summary>
    public Color? BannerBackground(string adUnitId) => _bannerBackgrounds.TryGetValue(adUnitId, out var c) ? c : null;

    /// <summary>
    /// A new AdKind needs an arm here, or its first use throws.
    /// </summary>
    protected static string FormatOf(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.Banner => "banner",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// With no subscriber this does nothing; an exception in one handler skips the handlers after
    /// it and reaches the subclass that raised the event.
    /// </summary>
    protected void RaiseInitialised(MediationStartInfo info) => Initialised?.Invoke(info);

    protected void RaiseLoaded(AdKind kind, AdInfo info) => AdLoaded?.Invoke(kind, info);

    /// <summary>
    /// Passes the bare unit id, where RaiseDisplayFailed passes a whole AdInfo.
    /// </summary>
    protected void RaiseLoadFailed(AdKind kind, string adUnitId, AdError error) => AdLoadFailed?.Invoke(kind, adUnitId, error);

    protected void RaiseDisplayed(AdKind kind, AdInfo info) => AdDisplayed?.Invoke(kind, info);

    protected void RaiseDisplayFailed(AdKind kind, AdInfo info, AdError error) => AdDisplayFailed?.Invoke(kind, info, error);

    protected void RaiseHidden(AdKind kind, AdInfo info) => AdHidden?.Invoke(kind, info);

    protected void RaiseReward(AdInfo info) => RewardReceived?.Invoke(info);

    protected void RaiseRevenue(AdKind kind, AdInfo info) => RevenuePaid?.Invoke(kind, info);
}
