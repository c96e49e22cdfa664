namespace Halvern.Configs;

/// <summary>The symbols of the slot machine's reels.</summary>
public enum SlotSymbolType
{
    Coins = 0,
    RegularChest = 1,
    MediumChest = 2,
    Tickets = 3,
    SpeedBooster = 4,
    Crystals = 5,
}
