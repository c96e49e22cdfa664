using R3;

namespace Halvern.AppManagers;

/// <summary>What the economy and the safe area hear of the ads.</summary>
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

    /// <summary>Whether a rewarded ad can be shown now.</summary>
    ReadOnlyReactiveProperty<bool> RewardedAvailable { get; }

    /// <summary>Shows a rewarded ad for the placement; true when it was watched to its reward.</summary>
    Task<bool> ShowRewarded(string placement);

    /// <summary>A fresh hold-off id for a screen that interstitials must not interrupt (0, −1, −2, … in call order).</summary>
    int GetInterstitialTemporaryDisableId();

    /// <summary>Holds interstitials off for the id until <see cref="ResumeAdsForId"/>.</summary>
    void TemporaryDisableAdsWithId(int id);

    void ResumeAdsForId(int id);
}
