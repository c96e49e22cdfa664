using Halvern.Configs;

namespace Halvern;

/// <summary>An offer that a rewarded ad pays for, shown as a bubble on a city.</summary>
public sealed class AdOfferConfigData
{
    public AdOfferType Type;
    public bool IsEnabled;

    /// <summary>Seconds the offer stays.</summary>
    [InRange(ValueRange.NotNegative)]
    public int Duration;
    [InRange(ValueRange.NotNegative)]
    public int ShowFromLevel;

    /// <summary>Seconds before the first offer.</summary>
    [InRange(ValueRange.NotNegative)]
    public int FirstShowDelay;

    /// <summary>Seconds between offers.</summary>
    [InRange(ValueRange.NotNegative)]
    public int ShowInterval;

    /// <summary>Ad placement name.</summary>
    public string AdPlacement = string.Empty;
    public GiftBase? RewardGift;

    /// <summary>Name of the template of the bubble shown on a city.</summary>
    public string OnCityBubblePrefab = string.Empty;
}
