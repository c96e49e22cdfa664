namespace Halvern;

/// <summary>One step of the chain offer.</summary>
public struct OfferRewardData
{
    public bool IsReceived;
    public int RewardedAdsWatched;

    /// <summary>Bit g is set once gift g of the step has been granted.</summary>
    public int GrantedGiftsMask;
}
