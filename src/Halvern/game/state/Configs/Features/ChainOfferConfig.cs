namespace Halvern.Configs;

/// <summary>Chains of offers: when they run and their steps.</summary>
public sealed class ChainOfferConfig : ConfigAsset
{
    public int FirstOfferMinLevel = 5;

    /// <summary>Most offers over the whole game.</summary>
    public int ShowOfferNumberOfTimes = 1;
    public int BetweenOffersMinTimeInterval = 604800;
    public int OfferDuration = 86400;
    public List<ChainOfferEntryData> OfferEntries = [];
}
