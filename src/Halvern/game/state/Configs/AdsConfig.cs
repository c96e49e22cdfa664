using Engine.Services.Ads;

namespace Halvern.Configs;

/// <summary>
/// The ads manager's and the mediation controller's authored settings: the mediation service's key, one
/// ad unit per kind (an empty one switches that kind off), the banner's place, the switches and the waits.
/// </summary>
public sealed class AdsConfig : ConfigAsset
{
    public string SdkKey = string.Empty;
    public string InterstitialAdUnitId = string.Empty;
    public string RewardedAdUnitId = string.Empty;
    public string BannerAdUnitId = string.Empty;
    public BannerPosition BannerPosition = BannerPosition.BottomCenter;

    /// <summary>The numbered steps of the ad flows and the controller's lines go to the log.</summary>
    public bool LogEnabled;

    /// <summary>The controller asks its own consent question before ads start, where a consent dialog applies.</summary>
    public bool ShowGdpr;

    public bool EnableBannerOnStart;

    public bool OpenDebugWindowOnStart;

    /// <summary>Seconds the banner and interstitials wait for the first rewarded ad before they start anyway.</summary>
    public float FirstRewardedAdWaitTimeout = 10f;

    /// <summary>Seconds of real time a shown ad may take to report its end before it counts as failed.</summary>
    public float ShowAdTimeout = 120f;
}
