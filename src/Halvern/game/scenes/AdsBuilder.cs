using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Halvern.Configs;

namespace Halvern.Scenes;

/// <summary>The ads managers as the main scene holds them, authored from the ads and audio-ads assets.</summary>
public static class AdsBuilder
{
    /// <summary>
    /// The ads manager with the mediation controller on its object (the controller first, so the manager
    /// finds it); <paramref name="sdkInitTimeout"/> is how long the launch waits for the service's start.
    /// </summary>
    public static MAds Ads(Transform? parent, AdsConfig ads, float sdkInitTimeout)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var o = new SceneObject(nameof(MAds), parent);
        var controller = o.AddComponent<AdMediationController>();
        controller._logEnabled = ads.LogEnabled;
        controller._openDebugWindowOnStart = ads.OpenDebugWindowOnStart;
        controller._showGdpr = ads.ShowGdpr;
        controller._androidSdkKey = ads.SdkKey;
        controller._androidInterstitialAdUnitId = ads.InterstitialAdUnitId;
        controller._androidRewardedAdUnitId = ads.RewardedAdUnitId;
        controller._androidBannerAdUnitId = ads.BannerAdUnitId;
        controller._bannerPosition = ads.BannerPosition;
        controller._firstRewardedAdWaitTimeout = ads.FirstRewardedAdWaitTimeout;
        controller._sdkInitTimeout = sdkInitTimeout;
        var manager = o.AddComponent<MAds>();
        manager._logEnabled = ads.LogEnabled;
        manager._enableBannerOnStart = ads.EnableBannerOnStart;
        manager._showAdTimeout = ads.ShowAdTimeout;
        return manager;
    }

    public static MAudioAds AudioAds(Transform? parent, AudioAdsConfig config)
    {
        var manager = new SceneObject(nameof(MAudioAds), parent).AddComponent<MAudioAds>();
        manager.config = config;
        return manager;
    }
}
