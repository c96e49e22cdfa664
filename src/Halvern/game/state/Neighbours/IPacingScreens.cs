using Orlick.Core.UI;

namespace Halvern.AppManagers;

/// <summary>The screens that the ad and offer pacing opens or watches; each is none while the game has no such screen.</summary>
public interface IPacingScreens
{
    /// <summary>The short countdown shown before an interstitial; an interstitial is requested when its time on screen ends.</summary>
    UIEntity? AdTimer { get; }

    /// <summary>The reward offered after an interstitial.</summary>
    UIEntity? InterstitialAdReward { get; }

    /// <summary>The rewards shown at the end of an ad break.</summary>
    UIEntity? AdRewards { get; }

    UIEntity? NoAdsPopup { get; }

    UIEntity? ChoiceEventPopup { get; }

    UIEntity? StarterPackOfferPopup { get; }

    UIEntity? RateUsPopup { get; }

    /// <summary>Marks the next showing of the rate-us popup as the game's own, so that its closing is counted.</summary>
    void MarkRateUsOpenedFromManager();
}
