using System.Numerics;
using Engine.Animation;

namespace Halvern.Configs;

/// <summary>The main tuning asset: unlock levels, the economy's curves, vehicles, offline income, ads and timers.</summary>
public sealed class CoreConfig : ConfigAsset
{
    /// <summary>Name of the road template the road builder spawns.</summary>
    public string RoadPrefab = string.Empty;

    /// <summary>Layers of the road click colliders.</summary>
    public int RoadClicksLM;
    public int GlobalLevelToShowContinentsButton = 90;

    /// <summary>Whole part: total levels gained; fractional part: progress within the next level.</summary>
    public float SpeedBoosterUnlockLevel = 0.5f;
    public int ShopUnlockLevel = 1;
    public int CarsMergeUnlockLevel = 1;
    public int InventoryUnlockLevel = 2;
    public int DailyThingsUnlockLevel = 3;
    public int MiniMissionsUnlockedFromLevel = 3;
    public int MissionsCenterUnlockLevel = 3;

    /// <summary>Base of every cost and income curve; its nearest integer is what counts.</summary>
    public float CostExponent = 2f;
    public float LvlUpExpMultiplier = 1.11f;
    public int PointsPerLevel = 1850;
    public int StartMoney = 200;
    public int CostToUnlock = 150;
    public float RoadCostPerUnit = 40f;
    public float RoadTripMoneyMultiplier = 0.04f;
    public float CarSpeed = 0.5f;
    public Vector2 MinMaxCarDelay;
    public int CarsCountMultiplier = 1;
    public float PlanesSpeed = 0.5f;
    public Vector2 MinMaxPlaneDelay;
    public int PlanesAvailableFromCapitalLevel = 3;
    public float PlanesIncomeMultiplier = 2f;

    /// <summary>Longest flight in map units before the continent's scale; 0 allows any.</summary>
    public float PlanesMaxFlightDistance;
    public float PlaneLanesOffset = 0.15f;
    public Vector2 PlaneCurvesMinMaxRadius = new(0.5f, 2f);
    public Vector2 PlaneCurvesMinMaxMapDistances = new(2f, 10f);
    public int CostToUpgradeCity = 75;
    public int MaxCityLevel = 3;
    public int CityLastLevelUpgradeCostGradeIncrease = 4;
    public int CityLastLevelAdditionalCarsCountText = 2;
    public int CostToUpgradeCapital = 200;
    public bool UseCapitalLevelForStateUnlock = true;
    public int CapitaLevelToOpenNextState = 2;
    public List<int> StateLevelIncomeBonus = [0, 10, 20, 30, 50, 100];
    public List<int> StateLevelSpeedBonus = [0, 10, 20, 30, 50, 100];
    public int RoadTripMoneyRawBonus = 12;

    /// <summary>Experience taken off every level requirement; only the first element counts.</summary>
    public int[] LevelExpEarlyGameBoost = [1500];
    public int EarlyGameBoostEndLevel = 6;
    public float EarlyGameBoostMultiplier = 1.25f;
    public AnimationCurve EarlyGameBoostCurve = new();
    public int SlowSmoothingLevelsInterval = 3;
    public List<IncreaseMultiplierData> CostIncreases = [];
    public List<IncreaseMultiplierData> ExpNeededIncreases = [];
    public float OfflineIncomePerSecond = 0.3f;
    public int OfflineIncomeMinInterval = 600;
    public int OfflineIncomeMaxInterval = 7200;
    public float ExperienceForMaxIncome = 0.5f;
    public float ExperienceForMaxIncomeMultiplied = 0.75f;
    public float MaxExperienceAfterIncomeApply = 0.95f;
    public float IncomeBoosterMultiplier = 2f;
    public int IncomeBoosterDuration = 300;
    public AdOfferConfigData SpeedBoosterAdOffer = new();
    public AdOfferConfigData MoneyBubbleAdOffer = new();
    public float InterstitialAdsInterval = 70f;
    public float InterstitialAdsTimerShowDuration = 2f;
    public float InterstitialFailedRetryDelay = 5f;
    public float InterstitialAdsAfterRewardedInterval = 30f;

    /// <summary>Seconds of real time the start-up waits for the ad service before going on with ads unavailable.</summary>
    public float AdSdkInitTimeout = 10f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float ShowUpgradeRewardedTime = 15f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float UpgradeRewardedCooldown = 10f;
    public int DailyRewardMaxSkipsPerDay = 4;
    public int DailyRewardAvailableSkipsResetInterval = 86400;
    public int DailyRewardTimeSkipForAd = 7200;
    public float AdIncomePerSecond = 0.3f;

    /// <summary>Kept in the asset; the game does not read it.</summary>
    public float AdIncomeMaxInterval = 30f;
    public int InterstitialAdMoneyReward;
    public int StateUnlockTimerDuration = 120;
    public int FreeStateUnlockTimerSkipLevels = 2;
    public List<int> StateUnlockTimerDurationFixedOnLevels = [];
    public int StartContinentId;
    public bool HideCountersPlusButton;

    /// <summary>One step of an increase list: from SinceLevel on, the coefficient eases towards Multiplier.</summary>
    public struct IncreaseMultiplierData
    {
        public int SinceLevel;
        public float Multiplier;
    }
}
