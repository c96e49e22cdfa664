using System.Text.Json.Serialization;
using Halvern.AppManagers;

namespace Halvern.Configs;

/// <summary>
/// A mission as authored: its kind, how it describes itself, whether it shows a bar, and how it makes
/// the live handler of one active mission. Mission files name their class in "kind".
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(CityUpgradedMission), nameof(CityUpgradedMission))]
[JsonDerivedType(typeof(CityUpgradedToMaxMission), nameof(CityUpgradedToMaxMission))]
[JsonDerivedType(typeof(RoadBuiltMission), nameof(RoadBuiltMission))]
[JsonDerivedType(typeof(IncomeUpgradedMission), nameof(IncomeUpgradedMission))]
[JsonDerivedType(typeof(SpeedUpgradedMission), nameof(SpeedUpgradedMission))]
[JsonDerivedType(typeof(ExperienceUpgradedMission), nameof(ExperienceUpgradedMission))]
[JsonDerivedType(typeof(CarTripDoneMission), nameof(CarTripDoneMission))]
[JsonDerivedType(typeof(StateOpenedMission), nameof(StateOpenedMission))]
[JsonDerivedType(typeof(LevelGainedMission), nameof(LevelGainedMission))]
[JsonDerivedType(typeof(KeyGainedMission), nameof(KeyGainedMission))]
[JsonDerivedType(typeof(StateMaxedMission), nameof(StateMaxedMission))]
[JsonDerivedType(typeof(CityWithTotalRoadsCreatedMission), nameof(CityWithTotalRoadsCreatedMission))]
[JsonDerivedType(typeof(ConnectedCitiesInOneGoMission), nameof(ConnectedCitiesInOneGoMission))]
[JsonDerivedType(typeof(MoneyGainedMission), nameof(MoneyGainedMission))]
[JsonDerivedType(typeof(MoneySpentMission), nameof(MoneySpentMission))]
[JsonDerivedType(typeof(MergeCarsMission), nameof(MergeCarsMission))]
[JsonDerivedType(typeof(CrystalsSpentMission), nameof(CrystalsSpentMission))]
[JsonDerivedType(typeof(CapitalUpgradedToMaxMission), nameof(CapitalUpgradedToMaxMission))]
[JsonDerivedType(typeof(LoginMission), nameof(LoginMission))]
[JsonDerivedType(typeof(CarGradeUnlockedMission), nameof(CarGradeUnlockedMission))]
[JsonDerivedType(typeof(PlaneTripDoneMission), nameof(PlaneTripDoneMission))]
[JsonDerivedType(typeof(MergePlanesMission), nameof(MergePlanesMission))]
[JsonDerivedType(typeof(PlaneGradeUnlockedMission), nameof(PlaneGradeUnlockedMission))]
[JsonDerivedType(typeof(IncomeBoosterActivatedMission), nameof(IncomeBoosterActivatedMission))]
[JsonDerivedType(typeof(SpeedBoosterPickedUpMission), nameof(SpeedBoosterPickedUpMission))]
[JsonDerivedType(typeof(MoneyBubblePickedUpMission), nameof(MoneyBubblePickedUpMission))]
[JsonDerivedType(typeof(InventoryItemUpgradedMission), nameof(InventoryItemUpgradedMission))]
[JsonDerivedType(typeof(InventoryChestOpenedMission), nameof(InventoryChestOpenedMission))]
public abstract class MissionBase : ConfigAsset
{
    public abstract MissionType Type { get; }

    /// <summary>The text the mission screens show.</summary>
    public abstract string GetDescription();

    public abstract bool HasProgressBar();

    /// <summary>A live handler whose progress is stored under <paramref name="prefsKey"/>; it listens unless already complete.</summary>
    public abstract MissionHandler CreateHandler(string prefsKey);

    /// <summary>The localised text of <paramref name="term"/> with "{number}" replaced.</summary>
    protected static string Localized(string term, string number) => new Engine.Localization.LocalizedTerm(term).Text.Replace("{number}", number, StringComparison.Ordinal);
}
