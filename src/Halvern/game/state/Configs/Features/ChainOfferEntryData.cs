namespace Halvern.Configs;

/// <summary>One step of a chain of offers: its rewards and what claiming them takes.</summary>
public sealed class ChainOfferEntryData
{
    public List<GiftBase> Rewards = [];
    public bool IsFree;

    /// <summary>Rewarded ads needed to claim.</summary>
    public int RewardAdsRequirement;
}
