namespace Halvern.Configs;

/// <summary>Gifts of the ad-rewards popup and the mini missions.</summary>
public sealed class AdRewardsConfig : ConfigAsset
{
    public List<GiftBase> PossibleRewards = [];
}
