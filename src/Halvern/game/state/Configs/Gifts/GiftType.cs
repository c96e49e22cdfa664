namespace Halvern.Configs;

/// <summary>The kind of a gift; also picks the fly effects' icon.</summary>
public enum GiftType
{
    None = -1,
    Money = 1,
    Experience = 2,
    Crystals = 3,
    Booster = 4,
    Skin = 5,
    SpeedUp = 6,
    Keys = 7,
    SkipIt = 8,
    GachaChest = 9,
    CarSpawnBooster = 10,
    MissionPoints = 11,
    SlotTickets = 12,
}
