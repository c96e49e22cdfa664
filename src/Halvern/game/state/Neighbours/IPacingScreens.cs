using Orlick.Core.UI;

namespace Halvern.AppManagers;

/// <summary>The ad screens that the ad and offer pacing opens or watches; each is none while the game has no such screen.</summary>
public interface IPacingScreens
{
    /// <summary>The short countdown shown before an interstitial; an interstitial is requested when its time on screen ends.</summary>
    UIEntity? AdTimer { get; }

    /// <summary>The reward offered after an interstitial.</summary>
    UIEntity? InterstitialAdReward { get; }

    /// <summary>The rewards shown at the end of an ad break.</summary>
    UIEntity? AdRewards { get; }

    UIEntity? ChoiceEventPopup { get; }
}
