using R3;

namespace Halvern.AppManagers;

/// <summary>What the economy, the safe area and the feature screens hear of the ads and ask of them.</summary>
public interface IAdsEvents
{
    /// <summary>The real seconds that each shown interstitial or rewarded ad was on screen (0 when ads are switched off).</summary>
    Observable<float> AdShowedSuccessfully { get; }

    /// <summary>Fired when any ad begins to show.</summary>
    Observable<Unit> AdStarted { get; }
    /// <summary>True from the moment a rewarded or interstitial ad starts to show until it ends; the map stands still meanwhile.</summary>
    ReadOnlyReactiveProperty<bool> AdInProgress { get; }

    /// <summary>True while the banner is shown; a new subscriber gets the current value at once.</summary>
    ReadOnlyReactiveProperty<bool> BannerIsActive { get; }

    /// <summary>
    /// Where the banner is, as the ad-mediation service numbers it: top-left 0, top-centre 1, top-right 2,
    /// centred 3, centre-left 4, centre-right 5, bottom-left 6, bottom-centre 7, bottom-right 8.
    /// </summary>
    int BannerPosition { get; }

    /// <summary>A fresh id for holding interstitials off (0, −1, −2, … in the order of the calls).</summary>
    int GetInterstitialTemporaryDisableId();

    /// <summary>No interstitial shows while any held id is held.</summary>
    void TemporaryDisableAdsWithId(int id);

    void ResumeAdsForId(int id);

    /// <summary>Whether a rewarded ad can be shown now.</summary>
    ReadOnlyReactiveProperty<bool> RewardedAvailable { get; }

    /// <summary>Shows a rewarded ad for the placement; true when it was watched to its reward.</summary>
    Task<bool> ShowRewarded(string placement);
}
