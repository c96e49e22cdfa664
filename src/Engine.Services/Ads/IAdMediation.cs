using Engine.Rendering;

namespace Engine.Services.Ads;

/// <summary>
/// The ad-mediation service: full-screen ads (rewarded, interstitial) and a banner, per ad unit.
/// Its notifications may arrive on any thread and at any point of a frame; listeners move to the
/// main loop themselves before touching game state.
/// </summary>
public interface IAdMediation
{
    /// <summary>The service's name, as reported to analytics.</summary>
    string SdkName { get; }

    bool IsInitialised { get; }

    /// <summary>Whether the device counts as a tablet, whose banners are taller.</summary>
    bool IsTablet { get; }

    /// <summary>Screen pixels per density-independent unit, the unit banner heights are given in.</summary>
    float ScreenDensity { get; }

    /// <summary>What the service found at start-up; null until it has started.</summary>
    MediationStartInfo? StartInfo { get; }

    /// <summary>Raised once after each request to initialise, as soon as the service has started.</summary>
    event Action<MediationStartInfo>? Initialised;

    event Action<AdKind, AdInfo>? AdLoaded;

    /// <summary>A load failed: the kind, the ad unit and the error.</summary>
    event Action<AdKind, string, AdError>? AdLoadFailed;

    event Action<AdKind, AdInfo>? AdDisplayed;

    event Action<AdKind, AdInfo, AdError>? AdDisplayFailed;

    event Action<AdKind, AdInfo>? AdHidden;

    /// <summary>The player watched a rewarded ad far enough to earn its reward.</summary>
    event Action<AdInfo>? RewardReceived;

    /// <summary>An impression was paid for (any kind, the banner included).</summary>
    event Action<AdKind, AdInfo>? RevenuePaid;

    void SetSdkKey(string key);

    void SetUserId(string? userId);

    void SetHasUserConsent(bool consent);

    void SetVerboseLogging(bool enabled);

    void Initialise();

    void ShowMediationDebugger();

    bool IsReady(AdKind kind, string adUnitId);

    void Load(AdKind kind, string adUnitId);

    void Show(AdKind kind, string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void StartBannerAutoRefresh(string adUnitId);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void SetBannerBackgroundColor(string adUnitId, Color color);
}
