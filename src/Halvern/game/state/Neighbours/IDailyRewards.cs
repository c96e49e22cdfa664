using Orlick.Core.UI;

namespace Halvern.AppManagers;

/// <summary>What the launch popups ask of the daily rewards: whether a reward is due, and the popup that offers it.</summary>
public interface IDailyRewards
{
    /// <summary>Today's reward can be claimed.</summary>
    bool HasNotReceivedReward { get; }

    /// <summary>The next reward is closer than the configured time that an ad may skip.</summary>
    bool IsTimeLeftLessThanForAd();

    /// <summary>The daily-rewards popup; none while the game has no such popup.</summary>
    UIEntity? Popup { get; }
}
