/*
 * Identifies each Achievement entry by an explicit number, in blocks of ten per goal, so a new
 * member can join its block without shifting the others.
 */
namespace Halvern;

/// <summary>The games-services achievements.</summary>
public enum AchievementId
{
    /// <summary>
    /// A new Achievement starts with this; default(AchievementId) is 0, which no member names.
    /// </summary>
    Null = -1,
    BuildRoads0 = 10,
    BuildRoads1 = 11,
    BuildRoads2 = 12,
    BuildRoads3 = 13,
    UpgradeCityToMax0 = 20,
    UpgradeCityToMax1 = 21,
    UpgradeCityToMax2 = 22,
    UpgradeCityToMax3 = 23,
    UpgradeCars0 = 30,
    UpgradeCars1 = 31,
    UpgradeCars2 = 32,
    UpgradeCars3 = 33,
    UnlockNewState0 = 40,
    UnlockNewState1 = 41,
    UnlockNewState2 = 42,
    UnlockNewState3 = 43,
    CompleteMiniMission0 = 50,
    CompleteMiniMission1 = 51,
    CompleteMiniMission2 = 52,
    CompleteMiniMission3 = 53,
    CompleteContinent_NorthAmerica = 60,
    CompleteContinent_Europe = 61,
    CompleteContinent_Russia = 62,
    CompleteContinent_Asia = 63,
    UnlockNewRegion0 = 70,
}
