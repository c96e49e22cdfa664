namespace Halvern.Configs;

/// <summary>Feature switches.</summary>
public sealed class FeaturesConfig : ConfigAsset
{
    /// <summary>Crystals for a rewarded ad in the shop.</summary>
    public bool EnableCrystalsForAd;
    public bool EnableChoiceEvents;

    /// <summary>Seconds between choice events.</summary>
    [InRange(ValueRange.Positive)]
    public int ChoiceEventsInterval = 100;
    public bool EnableRoadsRestrictionsRemoval;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public bool EnableUpgradesForAdRework;
    public bool EnableOnTapSpeedUp;
    public SpeedUpGift? OnTapSpeedUpGift;
}
