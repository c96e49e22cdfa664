namespace Halvern.Configs;

/// <summary>Reward groups that rewards draw from, and the fly effects' icons by gift kind.</summary>
public sealed class RewardsConfig : ConfigAsset
{
    public RewardsByGroupDictionary RewardsByGroup = new();
    public RewardsSpritesDictionary RewardsSprites = new();
}
