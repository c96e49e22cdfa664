namespace Halvern.Configs;

/// <summary>Chains of offers: when they run and their steps.</summary>
public sealed class ChainOfferConfig : ConfigAsset
{
    [InRange(ValueRange.NotNegative)]
    public int FirstOfferMinLevel = 5;

    /// <summary>Most offers over the whole game.</summary>
    [InRange(ValueRange.NotNegative)]
    public int ShowOfferNumberOfTimes = 1;
    [InRange(ValueRange.NotNegative)]
    public int BetweenOffersMinTimeInterval = 604800;
    [InRange(ValueRange.Positive)]
    public int OfferDuration = 86400;
    public List<ChainOfferEntryData> OfferEntries = [];
}
