namespace Halvern;

/// <summary>The chain-offer values the remote configuration can override.</summary>
public sealed class ChainOfferRemoteData
{
    public int FirstOfferMinLevel;
    public int ShowOfferNumberOfTimes;
    public int BetweenOffersMinTimeInterval;
    public int OfferDuration;
}
