using R3;

namespace Halvern.AppManagers;

/// <summary>What the economy hears of the ads.</summary>
public interface IAdsEvents
{
    /// <summary>The real seconds that each shown interstitial or rewarded ad was on screen (0 when ads are switched off).</summary>
    Observable<float> AdShowedSuccessfully { get; }

    /// <summary>True from the moment a rewarded or interstitial ad starts to show until it ends; the map stands still meanwhile.</summary>
    ReadOnlyReactiveProperty<bool> AdInProgress { get; }
}
