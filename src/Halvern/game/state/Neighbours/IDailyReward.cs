using R3;

namespace Halvern.AppManagers;

/// <summary>What the bottom bar marks of the daily rewards.</summary>
public interface IDailyReward
{
    /// <summary>True once a day has passed since the current reward day began, until its reward is claimed.</summary>
    ReadOnlyReactiveProperty<bool> HasNotReceivedReward { get; }
}
