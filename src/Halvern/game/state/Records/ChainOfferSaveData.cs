/*
 * Plain fields whose initialisers start a fresh record inactive, with date objects present and no
 * reward steps.
 */
namespace Halvern;

/// <summary>The chain offer's stored state.</summary>
public sealed class ChainOfferSaveData
{
    public int OfferShownCount;
    public bool IsOfferActive;
    public SerializableDateTime LastOfferStartTime = new();
    public SerializableDateTime LastOfferEndTime = new();
    public OfferRewardData[] RewardsData = [];
}
