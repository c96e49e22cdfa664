/*
 * Maps a reward group to its GiftsList, for RewardsConfig.
 */
namespace Halvern.Configs;

public sealed class RewardsByGroupDictionary : SerializableDictionary<RewardGroup, GiftsList>
{
}
