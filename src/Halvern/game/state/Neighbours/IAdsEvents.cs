using R3;

namespace Halvern.AppManagers;

/// <summary>What the economy hears of the ads.</summary>
public interface IAdsEvents
{
    /// <summary>The real seconds that each shown interstitial or rewarded ad was on screen (0 when ads are switched off).</summary>
    Observable<float> AdShowedSuccessfully { get; }

    /// <summary>Whether a rewarded ad can be shown now.</summary>
    ReadOnlyReactiveProperty<bool> RewardedAvailable { get; }

    /// <summary>Whether an ad is on screen now.</summary>
    bool AdInProgress { get; }

    /// <summary>Shows a rewarded ad for the placement; true when it was watched to its reward.</summary>
    Task<bool> ShowRewarded(string placement);
}
