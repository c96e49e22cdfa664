/*
 * Names the sound effects that key SoundsDictionary; the explicit numbers keep a member's value
 * unchanged when members are reordered or inserted between others.
 */
namespace Halvern.Configs;

/// <summary>The sound effects.</summary>
public enum SoundTypes
{
    UIButtonClick = 0,
    AreaUnlocked = 1,
    RegionUnlocked = 2,
    CitySelected = 3,
    CityUpgraded = 4,
    KeyReceived = 5,
    UpgradedStats = 6,
    LevelUp = 7,
    RoadBuildFinished = 8,
    MergeBuy = 9,
    MergeMerge = 10,
    WindowOpen = 11,
    WindowClose = 12,
    SettingsButtonClick = 13,
    BottomPanelButtonClick = 14,
    GiftReceived = 15,
    OnCityPendingMoneyCollect = 16,
}
