using System.Numerics;
using Engine.Animation;

namespace Halvern.Configs;

/// <summary>The main tuning asset: unlock levels, the economy's curves, vehicles, offline income, ads and timers.</summary>
public sealed class CoreConfig : ConfigAsset, IConfigRules
{
    /// <summary>Name of the road template the road builder spawns.</summary>
    public string RoadPrefab = string.Empty;

    /// <summary>Layers of the road click colliders.</summary>
    public int RoadClicksLM;
    [InRange(ValueRange.NotNegative)]
    public int GlobalLevelToShowContinentsButton = 90;

    /// <summary>Whole part: total levels gained; fractional part: progress within the next level.</summary>
    [InRange(ValueRange.NotNegative)]
    public float SpeedBoosterUnlockLevel = 0.5f;
    [InRange(ValueRange.NotNegative)]
    public int ShopUnlockLevel = 1;
    [InRange(ValueRange.NotNegative)]
    public int CarsMergeUnlockLevel = 1;
    [InRange(ValueRange.NotNegative)]
    public int InventoryUnlockLevel = 2;
    [InRange(ValueRange.NotNegative)]
    public int DailyThingsUnlockLevel = 3;
    [InRange(ValueRange.NotNegative)]
    public int MiniMissionsUnlockedFromLevel = 3;
    [InRange(ValueRange.NotNegative)]
    public int MissionsCenterUnlockLevel = 3;

    /// <summary>Base of every cost and income curve; its nearest integer is what counts.</summary>
    [InRange(ValueRange.AtLeastOne)]
    public float CostExponent = 2f;
    [InRange(ValueRange.AtLeastOne)]
    public float LvlUpExpMultiplier = 1.11f;
    [InRange(ValueRange.AtLeastOne)]
    public int PointsPerLevel = 1850;
    [InRange(ValueRange.NotNegative)]
    public int StartMoney = 200;
    [InRange(ValueRange.NotNegative)]
    public int CostToUnlock = 150;
    [InRange(ValueRange.NotNegative)]
    public float RoadCostPerUnit = 40f;
    [InRange(ValueRange.NotNegative)]
    public float RoadTripMoneyMultiplier = 0.04f;
    [InRange(ValueRange.Positive)]
    public float CarSpeed = 0.5f;
    [InRange(ValueRange.NotNegative)]
    public Vector2 MinMaxCarDelay;
    [InRange(ValueRange.NotNegative)]
    public int CarsCountMultiplier = 1;
    [InRange(ValueRange.Positive)]
    public float PlanesSpeed = 0.5f;
    [InRange(ValueRange.NotNegative)]
    public Vector2 MinMaxPlaneDelay;
    [InRange(ValueRange.NotNegative)]
    public int PlanesAvailableFromCapitalLevel = 3;
    [InRange(ValueRange.NotNegative)]
    public float PlanesIncomeMultiplier = 2f;

    /// <summary>Longest flight in map units before the continent's scale; 0 allows any.</summary>
    [InRange(ValueRange.NotNegative)]
    public float PlanesMaxFlightDistance;
    public float PlaneLanesOffset = 0.15f;
    public Vector2 PlaneCurvesMinMaxRadius = new(0.5f, 2f);
    public Vector2 PlaneCurvesMinMaxMapDistances = new(2f, 10f);
    [InRange(ValueRange.NotNegative)]
    public int CostToUpgradeCity = 75;
    [InRange(ValueRange.AtLeastOne)]
    public int MaxCityLevel = 3;
    [InRange(ValueRange.NotNegative)]
    public int CityLastLevelUpgradeCostGradeIncrease = 4;
    [InRange(ValueRange.NotNegative)]
    public int CityLastLevelAdditionalCarsCountText = 2;
    [InRange(ValueRange.NotNegative)]
    public int CostToUpgradeCapital = 200;
    public bool UseCapitalLevelForStateUnlock = true;
    [InRange(ValueRange.NotNegative)]
    public int CapitaLevelToOpenNextState = 2;
    public List<int> StateLevelIncomeBonus = [0, 10, 20, 30, 50, 100];
    public List<int> StateLevelSpeedBonus = [0, 10, 20, 30, 50, 100];
    [InRange(ValueRange.NotNegative)]
    public int RoadTripMoneyRawBonus = 12;

    /// <summary>Experience taken off every level requirement; only the first element counts.</summary>
    [InRange(ValueRange.NotNegative)]
    public int[] LevelExpEarlyGameBoost = [1500];
    [InRange(ValueRange.NotNegative)]
    public int EarlyGameBoostEndLevel = 6;
    [InRange(ValueRange.NotNegative)]
    public float EarlyGameBoostMultiplier = 1.25f;
    public AnimationCurve EarlyGameBoostCurve = new();
    [InRange(ValueRange.NotNegative)]
    public int SlowSmoothingLevelsInterval = 3;
    public List<IncreaseMultiplierData> CostIncreases = [];
    public List<IncreaseMultiplierData> ExpNeededIncreases = [];
    [InRange(ValueRange.NotNegative)]
    public float OfflineIncomePerSecond = 0.3f;
    [InRange(ValueRange.NotNegative)]
    public int OfflineIncomeMinInterval = 600;
    [InRange(ValueRange.NotNegative)]
    public int OfflineIncomeMaxInterval = 7200;
    [InRange(ValueRange.NotNegative)]
    public float ExperienceForMaxIncome = 0.5f;
    [InRange(ValueRange.NotNegative)]
    public float ExperienceForMaxIncomeMultiplied = 0.75f;
    [InRange(ValueRange.Share)]
    public float MaxExperienceAfterIncomeApply = 0.95f;
    [InRange(ValueRange.Positive)]
    public float IncomeBoosterMultiplier = 2f;
    [InRange(ValueRange.NotNegative)]
    public int IncomeBoosterDuration = 300;
    public AdOfferConfigData SpeedBoosterAdOffer = new();
    public AdOfferConfigData MoneyBubbleAdOffer = new();
    [InRange(ValueRange.Positive)]
    public float InterstitialAdsInterval = 70f;
    [InRange(ValueRange.NotNegative)]
    public float InterstitialAdsTimerShowDuration = 2f;
    [InRange(ValueRange.Positive)]
    public float InterstitialFailedRetryDelay = 5f;
    [InRange(ValueRange.NotNegative)]
    public float InterstitialAdsAfterRewardedInterval = 30f;

    /// <summary>Seconds of real time the start-up waits for the ad service before going on with ads unavailable.</summary>
    [InRange(ValueRange.NotNegative)]
    public float AdSdkInitTimeout = 10f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float ShowUpgradeRewardedTime = 15f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float UpgradeRewardedCooldown = 10f;
    [InRange(ValueRange.NotNegative)]
    public int DailyRewardMaxSkipsPerDay = 4;
    [InRange(ValueRange.Positive)]
    public int DailyRewardAvailableSkipsResetInterval = 86400;
    [InRange(ValueRange.NotNegative)]
    public int DailyRewardTimeSkipForAd = 7200;
    [InRange(ValueRange.NotNegative)]
    public float AdIncomePerSecond = 0.3f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float AdIncomeMaxInterval = 30f;
    [InRange(ValueRange.NotNegative)]
    public int InterstitialAdMoneyReward;
    [InRange(ValueRange.NotNegative)]
    public int StateUnlockTimerDuration = 120;
    [InRange(ValueRange.NotNegative)]
    public int FreeStateUnlockTimerSkipLevels = 2;
    [InRange(ValueRange.NotNegative)]
    public List<int> StateUnlockTimerDurationFixedOnLevels = [];
    public int StartContinentId;
    public bool HideCountersPlusButton;

    /// <summary>The first level must need experience: its requirement is the points less the early-game boost.</summary>
    public string? FirstProblem()
    {
        if (LevelExpEarlyGameBoost.Length == 0)
        {
            return "LevelExpEarlyGameBoost holds no value; it takes one.";
        }

        return PointsPerLevel > LevelExpEarlyGameBoost[0]
            ? null
            : FormattableString.Invariant($"PointsPerLevel is {PointsPerLevel}; it must be more than LevelExpEarlyGameBoost[0] ({LevelExpEarlyGameBoost[0]}), or the first level needs no experience.");
    }

    /// <summary>One step of an increase list: from SinceLevel on, the coefficient eases towards Multiplier.</summary>
    public struct IncreaseMultiplierData
    {
        [InRange(ValueRange.NotNegative)]
        public int SinceLevel;
        [InRange(ValueRange.NotNegative)]
        public float Multiplier;
    }
}
