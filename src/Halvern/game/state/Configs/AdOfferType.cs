namespace Halvern;

/// <summary>What an offer for a rewarded ad gives.</summary>
public enum AdOfferType
{
    MoneyBubble = 1,
    SpeedBooster = 2,
}
