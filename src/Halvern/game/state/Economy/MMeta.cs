/*
 * Prices, pays and levels the continent being played by reading and writing its save record
 * directly. Initialization resolves the managers and then wires subscriptions: every update copies
 * the record into the reactive properties, a change of the mirrored progress may raise the level,
 * and a changed level recomputes the experience requirement and saves. Road, city and area costs
 * share one shape, a power of the cost exponent times a base and a stepped coefficient. The
 * formulas read configuration fields that initialization sets, so it must have finished first.
 * Boosters act through timers that run down only in continent gameplay.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Halvern.Components;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The economy of the continent being played: mirrors of its record for the screens, the level-ups,
/// the boosters, and every cost, income and experience formula. The numbers it changes live in the
/// continent record and the booster timers of the player's data; it keeps none of its own.
/// </summary>
public sealed class MMeta : Manager<MMeta>
{
    /// <summary>How far the record may drift from a mirror before the screens are told.</summary>
    private const double MIRROR_TOLERANCE = 0.1;
    private const string DUMP_FRAME = "==========================================";

    /// <summary>
    /// Wait between a game mode change and the work that reads the continent record for it: the
    /// level counter and the purchase prices.
    /// </summary>
    private static readonly TimeSpan GameModeSettleDelay = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Holds the level subscription of the current stretch of gameplay. It is cleared before a new
    /// one is added, so a level gained is not counted twice.
    /// </summary>
    private readonly CompositeDisposable _levelCounterDisposable = new();

    private MData _data = null!;
    private MConfig _config = null!;
    /// <summary>
    /// May stay null: initialization goes on without it, so calls on it are null-conditional.
    /// </summary>
    private MSound? _sound;
    private MGameMode _gameMode = null!;
    private MGameplayTime _gameplayTime = null!;
    private CoreConfig _coreConf = null!;
    private CarsMergeMetaConfig _carsMergeConf = null!;
    /// <summary>
    /// The shop's booster multiplier while the income timer is above zero, otherwise 1;
    /// BindBoosters switches it.
    /// </summary>
    private float _currentIncomeBoosterMultiplier = 1f;

    /// <summary>The map's continents, as the continent selection lists them.</summary>
    public CContinent[] AllContinents = [];

    /// <summary>The continent being played; the continent launch sets it.</summary>
    public ReactiveProperty<CContinent?> CurrentContinent { get; } = new();

    /// <summary>
    /// Follows the record's money and is never its source: a payment must go to the record, since
    /// UpdateMirror overwrites a value set here once it differs by more than the tolerance.
    /// </summary>
    public ReactiveProperty<double> CCMoneyRx { get; } = new();

    /// <summary>The continent's level; a new continent starts at 0.</summary>
    public ReactiveProperty<int> CCLevelRx { get; } = new();

    public ReactiveProperty<int> CCKeysRx { get; } = new();

    public ReactiveProperty<int> CCCarsLevelRx { get; } = new();

    public ReactiveProperty<int> CCTrainsLevelRx { get; } = new();

    public ReactiveProperty<int> CCPlanesLevelRx { get; } = new();

    /// <summary>Experience gathered in the current level.</summary>
    public ReactiveProperty<double> CCCurrentLevelProgressRx { get; } = new();

    /// <summary>Experience that completes the current level.</summary>
    public double CCPointsToCompleteLevel { get; private set; }

    /// <summary>
    /// double.MaxValue stands for a price not computed yet, so that no amount of money appears to
    /// cover it.
    /// </summary>
    public double CurrentCarUpgradeCost { get; private set; } = double.MaxValue;

    public double CurrentTrainUpgradeCost { get; private set; } = double.MaxValue;

    public double CurrentPlaneUpgradeCost { get; private set; } = double.MaxValue;

    /// <summary>
    /// Fetched from the data manager at each access, so a record replaced there is picked up
    /// without rebinding anything.
    /// </summary>
    private ContinentSaveData Record => _data.CCData;

    private float CostExponent => _coreConf.CostExponent;

    /// <summary>
    /// Falls back to 1 while no continent is set, which leaves distances and speeds unscaled.
    /// </summary>
    private float ObjectsScale => CurrentContinent.Value?.ObjectsScale ?? 1f;

    /// <summary>The first capital among the area's cities, or nothing.</summary>
    public static CCity? GetStateCapital(CArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        foreach (var city in area.Cities)
        {
            if (city.IsAlive() && city.IsCapital)
            {
                return city;
            }
        }

        return null;
    }

    /// <summary>
    /// Prices the straight line between the cities at the level of the later unlocked of their
    /// areas, plus one: unlock levels 2 and 4 give n = 5, used for both the power and the increase
    /// coefficient.
    /// </summary>
    public double CalculateRoadCost(CCity city1, CCity city2)
    {
        ArgumentNullException.ThrowIfNull(city1);
        ArgumentNullException.ThrowIfNull(city2);
        var n = Math.Max(UnlockedAtLevel(city1), UnlockedAtLevel(city2)) + 1;
        var distance = Vector3.Distance(city1.Transform.Position, city2.Transform.Position);
        // Dividing by the continent's scale keeps prices independent of how large its map is
        // drawn: at scale 2, a distance of 10 is charged as 5.
        var perDistance = _coreConf.RoadCostPerUnit / ObjectsScale * distance;
        return UtilityCalculations.Pow(CostExponent, n) * perDistance * GetCostIncreaseCoef(n);
    }

    /// <summary>The money one vehicle trip along the road between the two cities carries before multipliers.</summary>
    public double CalculateTripMoney(CCity city1, CCity city2) =>
        (CalculateRoadCost(city1, city2) * _coreConf.RoadTripMoneyMultiplier) + _coreConf.RoadTripMoneyRawBonus;

    /// <summary>
    /// The price grows linearly with the grade being bought, and by a power with the level at which
    /// the city's area was unlocked.
    /// </summary>
    public double CalculateCityUpgradeCost(CCity city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var grade = city.Grade.Value + 1;
        // The last upgrades carry a surcharge in grades. With MaxCityLevel 5 and an increase of 3,
        // a city at grade 3 pays for grade 4, but one at grade 4 pays for 5 + 3 = 8.
        if (grade >= _coreConf.MaxCityLevel)
        {
            grade += _coreConf.CityLastLevelUpgradeCostGradeIncrease;
        }

        var baseCost = city.IsCapital ? _coreConf.CostToUpgradeCapital : _coreConf.CostToUpgradeCity;
        var level = UnlockedAtLevel(city) + 1;
        return UtilityCalculations.Pow(CostExponent, level) * (grade * baseCost) * GetCostIncreaseCoef(level);
    }

    /// <summary>
    /// Uses the level as passed, without the + 1 that roads and city upgrades add to the unlock
    /// level.
    /// </summary>
    public double CalculateAreaUnlockCost(int curLevel) =>
        UtilityCalculations.Pow(CostExponent, curLevel) * _coreConf.CostToUnlock * GetCostIncreaseCoef(curLevel);

    /// <summary>The experience that completes <paramref name="level"/>.</summary>
    public double CalculateExpToLevel(int level)
    {
        // Formed in single precision before the power takes its nearest integer.
        var expBase = CostExponent * _coreConf.LvlUpExpMultiplier;
        // The reduction is subtracted before the coefficient applies, so a coefficient of 2
        // doubles it as well. Index 0 is read unconditionally, so the list needs at least one
        // entry.
        var points = (UtilityCalculations.Pow(expBase, level) * _coreConf.PointsPerLevel) - _coreConf.LevelExpEarlyGameBoost[0];
        return points * GetExpNeededIncreaseCoef(level);
    }

    /// <summary>The money value of a raw amount at the continent's level.</summary>
    public double CalculateMoneyForCrystals(double rawAmount) => UtilityCalculations.Pow(CostExponent, Record.Level) * rawAmount;

    /// <summary>
    /// Scales with the city count of the area unlocked last: 60 seconds at a rate of 0.5 with 4
    /// cities give 120 times the power at level + 1. No upgrade or booster multiplier is included;
    /// a recorded area that is not found pays 0.
    /// </summary>
    public double CalculateActiveContinentAwayIncome(double awayTimeInSeconds, double incomePerSecondCoef)
    {
        var lastUnlockedArea = FindArea(Record.LastUnlockedArea);
        if (lastUnlockedArea == null)
        {
            LogError("lastUnlockedArea[allAreas.FirstOrDefault(area => area.UniqueID == lastUnlockedAreaId)] is null!");
            return 0;
        }

        return incomePerSecondCoef * awayTimeInSeconds * lastUnlockedArea.Cities.Count * UtilityCalculations.Pow(CostExponent, Record.Level + 1);
    }

    public double CalculateOfflineIncome(double awayTimeInSeconds) =>
        CalculateActiveContinentAwayIncome(awayTimeInSeconds, _coreConf.OfflineIncomePerSecond);

    /// <summary>
    /// The ad's length plays the part of the time away, so a longer ad pays more. OnAdShowed
    /// applies the multipliers to the result.
    /// </summary>
    public double CalculateAdIncome(double adDuration) => CalculateActiveContinentAwayIncome(adDuration, _coreConf.AdIncomePerSecond);

    /// <summary>The price of purchase number <paramref name="spawnNumber"/> (from 0) of the type, kept as its current price.</summary>
    public double CalculateVehicleSpawnCost(VehicleType vehicleType, int spawnNumber)
    {
        switch (vehicleType)
        {
            case VehicleType.Car:
                // Only cars start with a free purchase; trains and planes are charged from number
                // 0.
                return CurrentCarUpgradeCost = VehiclePurchaseCost(spawnNumber, firstFree: true);
            case VehicleType.Train:
                return CurrentTrainUpgradeCost = VehiclePurchaseCost(spawnNumber, firstFree: false);
            case VehicleType.Plane:
                return CurrentPlaneUpgradeCost = VehiclePurchaseCost(spawnNumber, firstFree: false);
            default:
                throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null);
        }
    }

    /// <summary>
    /// Reads the record and not the mirror, so a vehicle level gained in this frame counts at once
    /// in the multipliers.
    /// </summary>
    public int GetCurrentVehicleLevel(VehicleType vehicleType) => vehicleType switch
    {
        VehicleType.Car => Record.CarsCurrentLevel,
        VehicleType.Train => Record.TrainsCurrentLevel,
        VehicleType.Plane => Record.PlanesCurrentLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null),
    };

    /// <summary>
    /// The mirror to subscribe to; it can trail the record until the next update.
    /// </summary>
    public ReactiveProperty<int> GetVehicleLevelRx(VehicleType vehicleType) => vehicleType switch
    {
        VehicleType.Car => CCCarsLevelRx,
        VehicleType.Train => CCTrainsLevelRx,
        VehicleType.Plane => CCPlanesLevelRx,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null),
    };

    /// <summary>
    /// The gacha boost and the level bonus add up and do not multiply each other: 0.1 per level at
    /// level 5 with a boost of 0.2 gives 0.2 + 0.5 + 1 = 1.7. Without the gacha manager the boost
    /// counts as 0.
    /// </summary>
    public float GetSpeedUpgradeMultiplier(VehicleType type) =>
        (MGachaItems.Resolve()?.GachaSpeedBoost ?? 0) + ((_carsMergeConf.PerCarLevelSpeedIncrease * GetCurrentVehicleLevel(type)) + 1);

    public float GetIncomeUpgradeMultiplier(VehicleType type) =>
        (MGachaItems.Resolve()?.GachaIncomeBoost ?? 0) + ((_carsMergeConf.PerCarLevelIncomeIncrease * GetCurrentVehicleLevel(type)) + 1);

    public float GetExpUpgradeMultiplier(VehicleType type) =>
        (MGachaItems.Resolve()?.GachaExperienceBoost ?? 0) + ((_carsMergeConf.PerCarLevelExpIncrease * GetCurrentVehicleLevel(type)) + 1);

    /// <summary>
    /// Plain average over the three kinds, for effects tied to no single one: 1.2, 1.5 and 1.8 give
    /// 1.5.
    /// </summary>
    public float GetCommonSpeedUpgradeMultiplier() =>
        (GetSpeedUpgradeMultiplier(VehicleType.Car) + GetSpeedUpgradeMultiplier(VehicleType.Train) + GetSpeedUpgradeMultiplier(VehicleType.Plane)) / 3;

    public float GetCommonIncomeUpgradeMultiplier() =>
        (GetIncomeUpgradeMultiplier(VehicleType.Car) + GetIncomeUpgradeMultiplier(VehicleType.Train) + GetIncomeUpgradeMultiplier(VehicleType.Plane)) / 3;

    public float GetCommonExpUpgradeMultiplier() =>
        (GetExpUpgradeMultiplier(VehicleType.Car) + GetExpUpgradeMultiplier(VehicleType.Train) + GetExpUpgradeMultiplier(VehicleType.Plane)) / 3;

    /// <summary>
    /// Trains take the car speed as their base and differ from cars only through their own upgrade
    /// multiplier. The scale makes vehicles cross a larger map in proportion.
    /// </summary>
    public float GetVehicleVelocity(VehicleType type) =>
        (type == VehicleType.Plane ? _coreConf.PlanesSpeed : _coreConf.CarSpeed) * ObjectsScale * GetSpeedUpgradeMultiplier(type);

    /// <summary>
    /// Drawn anew at each call, with X as the lower bound and Y as the upper.
    /// </summary>
    public float GetVehicleSendDelay() => GameRandom.Range(_coreConf.MinMaxCarDelay.X, _coreConf.MinMaxCarDelay.Y);

    public float GetPlaneSendDelay() => GameRandom.Range(_coreConf.MinMaxPlaneDelay.X, _coreConf.MinMaxPlaneDelay.Y);

    /// <summary>
    /// The first eligible grade gives one plane and each further grade one more: with planes
    /// available from 3, grade 2 gives 0, grade 3 gives 1 and grade 5 gives 3.
    /// </summary>
    public int GetCapitalPlanesCount(int capitalGrade) =>
        capitalGrade < _coreConf.PlanesAvailableFromCapitalLevel ? 0 : capitalGrade - _coreConf.PlanesAvailableFromCapitalLevel + 1;

    public int GetStateIncomeBonusPercent(CArea area) => StateBonusPercent(area, _coreConf.StateLevelIncomeBonus);

    public int GetStateSpeedBonusPercent(CArea area) => StateBonusPercent(area, _coreConf.StateLevelSpeedBonus);

    /// <summary>
    /// Turns the percentage into a factor: 25 gives 1.25.
    /// </summary>
    public float GetStateIncomeMultiplier(CArea area) => (GetStateIncomeBonusPercent(area) / 100f) + 1;

    public float GetStateSpeedMultiplier(CArea area) => (GetStateSpeedBonusPercent(area) / 100f) + 1;

    /// <summary>Seconds that an area unlocked at the given level waits before it opens.</summary>
    public int GetStateUnlockTimerDuration(int stateUnlockedAtLevel)
    {
        // An empty list has no entry for the first area either, so everything takes the general duration.
        var fixedOnLevels = _coreConf.StateUnlockTimerDurationFixedOnLevels;
        // Level 1 takes entry 0, and level 0 is clamped to it too. With three entries, level 3
        // takes the last one and level 4 falls through to the general duration.
        var i = stateUnlockedAtLevel - 1;
        return fixedOnLevels.Count > 0 && i < fixedOnLevels.Count ? fixedOnLevels[Math.Max(i, 0)] : _coreConf.StateUnlockTimerDuration;
    }

    public float GetCostIncreaseCoef(int level) => IncreaseCoefficient(_coreConf.CostIncreases, level, _coreConf.SlowSmoothingLevelsInterval);

    /// <summary>
    /// Has its own steps but shares the smoothing interval with the cost coefficient.
    /// </summary>
    public float GetExpNeededIncreaseCoef(int level) =>
        IncreaseCoefficient(_coreConf.ExpNeededIncreases, level, _coreConf.SlowSmoothingLevelsInterval);

    /// <summary>Money with no multiplier: gifts, shop money, slot money, offline income, the interstitial reward.</summary>
    public void AddIncomeRaw(double amount) => Record.Money += amount;

    /// <summary>
    /// Does not level up by itself: the next update mirrors the new progress, and the subscription
    /// in BindLevels then checks it against the requirement.
    /// </summary>
    public void AddExpRaw(double amount) => Record.CurrentLevelProgress += amount;

    /// <summary>Adds the income raised by the multiplier and the running income booster; returns what was added.</summary>
    public double AddIncomeImpl(double income, float upgradeMultiplier)
    {
        var added = upgradeMultiplier * income * _currentIncomeBoosterMultiplier;
        Record.Money += added;
        return added;
    }

    public double AddIncomeFromVehicle(double income, VehicleType type) => AddIncomeImpl(income, GetIncomeUpgradeMultiplier(type));

    /// <summary>
    /// For income that belongs to no single vehicle kind.
    /// </summary>
    public double AddIncomeCommon(double income) => AddIncomeImpl(income, GetCommonIncomeUpgradeMultiplier());

    public double AddExpImpl(double exp, float upgradeMultiplier)
    {
        var added = upgradeMultiplier * exp;
        Record.CurrentLevelProgress += added;
        return added;
    }

    public double AddExpFromVehicle(double exp, VehicleType type) => AddExpImpl(exp, GetExpUpgradeMultiplier(type));

    public double AddExpCommon(double exp) => AddExpImpl(exp, GetCommonExpUpgradeMultiplier());

    /// <summary>Pays one finished leg of the vehicle from its trip income and kind; returns the money paid.</summary>
    public double HandleVehicleTripIncomeAndExp(in LCVehicleMovement movement)
    {
        var vehicleType = movement.VehicleType;
        var income = movement.TripIncome;
        // With an end level of 11 this is 10, so levels 0 to 9 are boosted. At 0 or below, the
        // branch is skipped and the division by it is not reached.
        var boostEnd = _coreConf.EarlyGameBoostEndLevel - 1;
        var level = Record.Level;
        if (level < boostEnd)
        {
            // Position within the boosted levels, counting the part of the level already gathered:
            // level 2 at half its experience, out of 10, gives 0.25. The clamp below covers
            // progress that has passed the requirement before the level-up is applied.
            var progress = (level + (float)(Record.CurrentLevelProgress / CCPointsToCompleteLevel)) / boostEnd;
            var curve = Math.Clamp(_coreConf.EarlyGameBoostCurve.Evaluate(Math.Clamp(progress, 0f, 1f)), 0f, 1f);
            // Blends between no boost and the full one: a multiplier of 3 at curve value 0.5 gives
            // 2, and curve value 0 gives 1.
            income *= ((_coreConf.EarlyGameBoostMultiplier - 1) * curve) + 1;
        }

        // Feeds both payments. Income 100 with income multiplier 1.5, booster 2 and experience
        // multiplier 1.2 pays 100 * 1.5 * 2 = 300 money and 100 * 1.5 * 1.2 = 180 experience.
        var multiplier = GetIncomeUpgradeMultiplier(vehicleType);
        var paid = income * multiplier * _currentIncomeBoosterMultiplier;
        // Goes in raw because the multipliers are already in the amount; AddIncomeImpl would apply
        // the booster a second time.
        AddIncomeRaw(paid);

        // The income booster raises the money only, not the experience.
        AddExpImpl(income * multiplier, GetExpUpgradeMultiplier(vehicleType));
        return paid;
    }

    /// <summary>Flies the keys to their counter when it is there, then adds them; the missions hear each key.</summary>
    public async Task AddKeys(int keysCount, Transform keySpawnT)
    {
        // Without the counters panel the keys have nowhere to fly, so they are added at once and
        // without a sound.
        if (UIM.ResolveUIEntity<UIPCountersPanel>() == null)
        {
            Record.Keys += keysCount;
        }
        else
        {
            if (Managers.Resolve<MGiftFxSpawn>() is { } giftFx)
            {
                // Awaited so that the counter rises when the keys arrive; until then the record
                // does not hold them.
                await giftFx.SpawnKeysFx(keySpawnT, keysCount);
            }

            Record.Keys += keysCount;
            _sound?.PlaySound(SoundTypes.KeyReceived);
        }

        var missions = Managers.Resolve<MMissions>();
        // Three keys fire the command three times. This follows the record's change, so a listener
        // that reads the key count finds the new total.
        for (var i = 0; i < keysCount && missions != null; i++)
        {
            missions.KeyGained.Execute(Unit.Default);
        }
    }

    /// <summary>
    /// Only the timer grows here; the subscriptions in BindBoosters see the change and start or
    /// lengthen the speed-up.
    /// </summary>
    public void AddSpeedBoosterTime(float seconds) => _data.SpeedBoosterActiveTimer.Value += seconds;

    public void AddIncomeBoosterTime(float seconds) => _data.IncomeBoosterActiveTimer.Value += seconds;

    /// <summary>Marks the continent complete once all its cities are connected, and says so.</summary>
    public void CheckForContinentCompletion()
    {
        var continent = CurrentContinent.Value;
        // The Completed flag makes the report happen once per record, however often this is
        // called.
        if (continent == null || Record.Completed || Record.ConnectedCitiesCount < continent.ActualCitiesCount)
        {
            return;
        }

        Managers.Resolve<MAnalytics>()?.TrackContinentCompleted(continent.Name);
        // Set before the achievement command fires, so a listener that leads back here finds the
        // continent already complete.
        Record.Completed = true;
        Managers.Resolve<MAchievements>()?.ContinentCompleted.Execute(continent.UniqueID);
    }

    /// <summary>Developer dump: what the top city upgrade costs at each continent level.</summary>
    public void LogCityCostPerLevel()
    {
        var continent = CurrentContinent.Value;
        var expectedMaxLevel = continent == null ? 0 : continent.AreasCount - continent.RegionsCount;
        // The grade CalculateCityUpgradeCost would charge a city at grade 3: 3 + 1 = 4, plus the
        // surcharge when 4 already reaches MaxCityLevel.
        var grades = _coreConf.MaxCityLevel >= 5 ? 4 : _coreConf.CityLastLevelUpgradeCostGradeIncrease + 4;
        var lines = new List<string>
        {
            DUMP_FRAME,
            Invariant($"Expected max level reached on continent = {expectedMaxLevel}"),
            string.Empty,
            "City level 3 cost per continent level:",
        };
        for (var i = 0; i < expectedMaxLevel + 15; i++)
        {
            // The row index plays the part of the unlock level, hence the same + 1 as in the real
            // price.
            var cost = UtilityCalculations.Pow(CostExponent, i + 1) * (grades * _coreConf.CostToUpgradeCity);
            lines.Add(Invariant($"\t[{i}] -- {UtilityCalculations.FormatDoubleShort(cost)}"));
        }

        lines.Add(DUMP_FRAME);
        Log(string.Join('\n', lines));
    }

    /// <summary>Developer dump: what a car purchase costs at each top car level.</summary>
    public void LogMergeCarsCostPerLevel()
    {
        var lines = new List<string>
        {
            Invariant($"Max level reached on continent used in calculations = {MaxCostLevel()}"),
            "Merge car cost per level:",
            "\t(max existing car)\t[spawn car progress from > to] -- cost",
        };
        for (var i = 6; i <= 30; i++)
        {
            // Row 6 prices the purchase that ends the first batch of CarSpawnsForLevelUp and row
            // 30 the 25th batch: with 10 per batch, purchases 10 and 250.
            var cost = VehiclePurchaseCost(_carsMergeConf.CarSpawnsForLevelUp * (i - 5), firstFree: false);
            lines.Add(Invariant($"\t({i})\t[{i - 4} > {i - 3}] -- {UtilityCalculations.FormatDoubleShort(cost)}"));
        }

        Log(string.Join('\n', lines));
    }

    protected override async Task ManagerInitialization()
    {
        var data = await Managers.ResolveAsync<MData>();
        var config = await Managers.ResolveAsync<MConfig>();
        _sound = await Managers.ResolveAsync<MSound>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        var gameplayTime = await Managers.ResolveAsync<MGameplayTime>();
        var ads = await Managers.ResolveAsync<MAds>();
        // Sound and ads are left out of the check: the economy runs without them, losing only the
        // key sound and the ad reward.
        if (data == null || config == null || gameMode == null || gameplayTime == null)
        {
            LogError("Couldn't initialize: the player data, configuration, game mode and gameplay time are needed");
            AbortRegistration();
            return;
        }

        // The fields must be set before the Bind calls, because subscribing to a reactive property
        // delivers its current value at once and the handlers read these fields.
        _data = data;
        _config = config;
        _gameMode = gameMode;
        _gameplayTime = gameplayTime;
        _coreConf = config.Core;
        _carsMergeConf = config.CarsMerge;
        _carsMergeConf.Validate();

        // Must come before BindLevels, which skips the first value of progress and level. With the
        // mirrors filled afterwards, merely loading the record would look like a change and could
        // trigger a save.
        BindMirror();
        BindLevels();
        ads?.AdShowedSuccessfully.Subscribe(this, static (shown, m) => m.OnAdShowed(shown.Duration)).AddTo(LifetimeDisposables);
        BindTotalLevelsCounter();
        BindVehiclePurchaseCosts();
        BindBoosters();
    }

    protected override void OnManagerDisable() => _levelCounterDisposable.Clear();

    /// <summary>
    /// Keeps numbers in the dumps the same whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A city without a parent area counts as unlocked at level 0.
    /// </summary>
    private static int UnlockedAtLevel(CCity city) => city.ParentArea?.UnlockedAtLevel ?? 0;

    private static CArea? FindArea(int uniqueId)
    {
        var areas = CArea.GetAllComponents();
        for (var i = 0; i < areas.Count; i++)
        {
            if (areas[i].UniqueID == uniqueId)
            {
                return areas[i];
            }
        }

        return null;
    }

    private static int StateBonusPercent(CArea area, List<int> bonuses)
    {
        ArgumentNullException.ThrowIfNull(area);
        if (bonuses.Count == 0)
        {
            return 0;
        }

        var capital = GetStateCapital(area);
        // Grade 1 reads entry 0, and grades beyond the list keep its last entry: with three
        // entries, grade 5 reads entry 2. An area without a capital, or with one at grade 0, gets
        // entry 0 too.
        var index = capital != null && capital.Grade.Value >= 1 ? Math.Min(capital.Grade.Value - 1, bonuses.Count - 1) : 0;
        return bonuses[index];
    }

    /// <summary>
    /// The coefficient at a level over ascending steps: each step's multiplier is an absolute level of
    /// the coefficient, eased in from the previous one over the smoothing interval + 1 levels.
    /// </summary>
    private static float IncreaseCoefficient(List<CoreConfig.IncreaseMultiplierData> steps, int level, int smoothingInterval)
    {
        // Also guards the reads of the last step below, which need a non-empty list.
        if (steps.Count == 0 || level < steps[0].SinceLevel)
        {
            return 1f;
        }

        // Carries the multiplier of the step just passed, so easing starts from where the earlier
        // step ended; before the first step that is 1.
        var previous = 1f;
        for (var i = 0; i < steps.Count - 1; i++)
        {
            if (steps[i].SinceLevel <= level && level < steps[i + 1].SinceLevel)
            {
                return Ease(previous, steps[i], level, smoothingInterval);
            }

            previous = steps[i].Multiplier;
        }

        // With ascending steps, only a level at or past the last one gets here, so the step before
        // it is the starting point.
        previous = steps.Count > 1 ? steps[^2].Multiplier : 1f;
        return Ease(previous, steps[^1], level, smoothingInterval);
    }

    /// <summary>
    /// Going from 1 to 2 at level 10 with an interval of 3, levels 10, 11 and 12 give 1.25, 1.5 and
    /// 1.75, and level 13 gives the full 2. An interval of 0 skips the ramp and jumps to the new
    /// multiplier at once.
    /// </summary>
    private static float Ease(float previous, CoreConfig.IncreaseMultiplierData step, int level, int smoothingInterval)
    {
        float ramp;
        if (level < step.SinceLevel)
        {
            ramp = 0;
        }
        else if (level < step.SinceLevel + smoothingInterval)
        {
            ramp = (level - step.SinceLevel + 1) / (float)(smoothingInterval + 1);
        }
        else
        {
            ramp = 1;
        }

        return previous + ((step.Multiplier - previous) * Math.Clamp(ramp, 0f, 1f));
    }

    /// <summary>Levels of the dearest purchase: the continent's expected top level plus the configured offset.</summary>
    private int MaxCostLevel()
    {
        var continent = CurrentContinent.Value;
        // With 20 areas in 4 regions and an offset of 2, the result is 16 + 2 = 18; with no
        // continent only the offset remains.
        var expected = continent == null ? 0 : continent.AreasCount - continent.RegionsCount;
        return expected + _carsMergeConf.MaxCostContinentLevelOffset;
    }

    /// <summary>Purchases rise geometrically from CE × base (CE itself, not its nearest integer) to the dearest one, along the cost curve.</summary>
    private double VehiclePurchaseCost(int spawnNumber, bool firstFree)
    {
        if (spawnNumber == 0 && firstFree)
        {
            return 0;
        }

        var low = CostExponent * _carsMergeConf.BaseSpawnCostRaw;
        // Depends on the current continent through MaxCostLevel, so prices computed for one
        // continent do not hold for another.
        var high = UtilityCalculations.Pow(CostExponent, MaxCostLevel() + 1) * _carsMergeConf.BaseSpawnCostRaw;
        // The cast keeps the fraction: purchase 25 out of 100 evaluates the curve at 0.25, where
        // integer division would give 0.
        var t = _carsMergeConf.CostIncreaseCurve.Evaluate(spawnNumber / (float)_carsMergeConf.SpawnsTotalCount);
        return UtilityCalculations.LerpDouble(low, high, t);
    }

    private bool InContinentGameplay => _gameMode.CurrentGameMode.Value == GameMode.ContinentGameplay;

    private void BindMirror()
    {
        // Fills the mirrors right away, so later bindings do not have to wait for the first
        // update.
        UpdateMirror();
        Observable.EveryUpdate().Subscribe(this, static (_, m) => m.UpdateMirror()).AddTo(LifetimeDisposables);
    }

    private void UpdateMirror()
    {
        var record = Record;
        // The comparison is with the value last shown, so small gains add up and are not lost:
        // with steps of 0.03, the fourth one passes the tolerance and is published.
        if (Math.Abs(record.Money - CCMoneyRx.Value) > MIRROR_TOLERANCE)
        {
            CCMoneyRx.Value = record.Money;
        }

        // Set on every update, yet subscribers hear only real changes, since a reactive property
        // ignores an equal value. The level goes before the progress, so the requirement is
        // already the new level's when the progress check runs.
        CCLevelRx.Value = record.Level;
        CCKeysRx.Value = record.Keys;
        if (Math.Abs(record.CurrentLevelProgress - CCCurrentLevelProgressRx.Value) > MIRROR_TOLERANCE)
        {
            CCCurrentLevelProgressRx.Value = record.CurrentLevelProgress;
        }

        CCCarsLevelRx.Value = record.CarsCurrentLevel;
        CCTrainsLevelRx.Value = record.TrainsCurrentLevel;
        CCPlanesLevelRx.Value = record.PlanesCurrentLevel;
    }

    private void BindLevels()
    {
        // The requirement belongs to the next level: at level 0 it is CalculateExpToLevel(1).
        // Subscribing computes it at once for the current level.
        CCLevelRx.Subscribe(this, static (level, m) => m.CCPointsToCompleteLevel = m.CalculateExpToLevel(level + 1))
            .AddTo(LifetimeDisposables);

        // Experience beyond the requirement is dropped: at most one level per change of the mirror.
        CCCurrentLevelProgressRx.Skip(1).Subscribe(this, static (progress, m) =>
        {
            // Strictly greater: progress equal to the requirement does not complete the level yet.
            if (progress > m.CCPointsToCompleteLevel)
            {
                // Written to the record, not to the mirrors, which take both values at the next
                // update.
                m.Record.CurrentLevelProgress = 0;
                m.Record.Level += 1;
            }
        }).AddTo(LifetimeDisposables);
        // The current value is skipped so that binding does not save; each later change of the
        // mirrored level does.
        CCLevelRx.Skip(1).Subscribe(this, static (_, m) => m._data.SaveContinentData()).AddTo(LifetimeDisposables);
    }

    private void OnAdShowed(float duration)
    {
        if (!InContinentGameplay)
        {
            return;
        }

        // Paid before the timers are shortened, so an income booster that runs out during the ad
        // still raises this reward.
        AddIncomeImpl(CalculateAdIncome(duration), GetCommonIncomeUpgradeMultiplier());

        // Watching counts against the boosters.
        ShortenTimer(_data.SpeedBoosterActiveTimer, duration);
        ShortenTimer(_data.IncomeBoosterActiveTimer, duration);
    }

    private void BindTotalLevelsCounter()
    {
        // Reduced to in or out of gameplay, so a switch between two other modes does not restart
        // the counter.
        _gameMode.CurrentGameMode
            .Select(static mode => mode == GameMode.ContinentGameplay)
            .DistinctUntilChanged()
            .Delay(GameModeSettleDelay)
            .Subscribe(this, static (inGameplay, m) => m.CountLevels(inGameplay))
            .AddTo(LifetimeDisposables);
    }

    private void CountLevels(bool inGameplay)
    {
        _levelCounterDisposable.Clear();
        if (!inGameplay)
        {
            return;
        }

        // Lifts a total that lags behind the continent's level: total 3 at level 5 becomes 5,
        // while total 7 at level 2 stays 7. From then on each level change adds 1.
        if (_data.TotalLevelsGained.Value < CCLevelRx.Value)
        {
            _data.TotalLevelsGained.Value = CCLevelRx.Value;
        }

        CCLevelRx.Skip(1).Subscribe(_data, static (_, data) => data.TotalLevelsGained.Value += 1).AddTo(_levelCounterDisposable);
    }

    private void BindVehiclePurchaseCosts()
    {
        // Runs at once, without the settle delay, so the prices of the previous continent are not
        // shown while the new ones are awaited.
        _gameMode.CurrentGameMode.Subscribe(this, static (_, m) => m.ForgetVehiclePurchaseCosts()).AddTo(LifetimeDisposables);

        // Every entry into gameplay recomputes them, so the merge badge is right after a return from the selection too.
        _gameMode.CurrentGameMode
            .Where(static mode => mode == GameMode.ContinentGameplay)
            .Delay(GameModeSettleDelay)
            .Subscribe(this, static (_, m) =>
            {
                // The mode can change again during the delay; recomputing then would bring back
                // prices that were just forgotten.
                if (m.InContinentGameplay)
                {
                    m.RecomputeVehiclePurchaseCosts();
                }
            })
            .AddTo(LifetimeDisposables);
    }

    private void ForgetVehiclePurchaseCosts()
    {
        CurrentCarUpgradeCost = double.MaxValue;
        CurrentTrainUpgradeCost = double.MaxValue;
        CurrentPlaneUpgradeCost = double.MaxValue;
    }

    private void RecomputeVehiclePurchaseCosts()
    {
        // The returned prices are dropped on purpose: each call also stores the current price of
        // its kind.
        CalculateVehicleSpawnCost(VehicleType.Car, Record.CarsMergeSpawnedCount);
        CalculateVehicleSpawnCost(VehicleType.Train, Record.TrainsMergeSpawnedCount);
        CalculateVehicleSpawnCost(VehicleType.Plane, Record.PlanesMergeSpawnedCount);
    }

    private void BindBoosters()
    {
        // The timer changes with every countdown step; reducing it to on or off sets the
        // multiplier only when the booster starts or ends.
        _data.IncomeBoosterActiveTimer
            .Select(static seconds => seconds > 0)
            .DistinctUntilChanged()
            .Subscribe(this, static (on, m) => m._currentIncomeBoosterMultiplier = on ? m._config.CashShop.BoosterMultiplier : 1f)
            .AddTo(LifetimeDisposables);

        // Needs both time left and gameplay: leaving gameplay ends the speed-up but keeps the
        // remaining time, and coming back applies it again.
        var speedBoosterOn = _data.SpeedBoosterActiveTimer
            .Select(static seconds => seconds > 0)
            .CombineLatest(_gameMode.CurrentGameMode, static (running, mode) => running && mode == GameMode.ContinentGameplay)
            .DistinctUntilChanged();
        speedBoosterOn.DelayFrame(1).Subscribe(this, static (on, m) => m.ApplySpeedBooster(on)).AddTo(LifetimeDisposables);

        // Time added while the booster runs must lengthen the speed-up as well, or it would end early.
        _data.SpeedBoosterActiveTimer
            .Pairwise()
            .Where(static change => change.Current > change.Previous && change.Previous > 0)
            .Subscribe(this, static (change, m) =>
            {
                // A start from zero does not get here, as speedBoosterOn handles it. Outside
                // gameplay the added time just waits in the timer, which ApplySpeedBooster reads
                // in full on return.
                if (m.InContinentGameplay)
                {
                    // Passes the whole remaining time and not the added part: 20 seconds left plus
                    // 30 gives 50.
                    m._gameplayTime.SpeedUpForFixedTime(m._coreConf.IncomeBoosterMultiplier, change.Current);
                }
            })
            .AddTo(LifetimeDisposables);

        Observable.EveryUpdate(LoopTiming.LateUpdate).Subscribe(this, static (_, m) => m.CountBoostersDown()).AddTo(LifetimeDisposables);
    }

    private void ApplySpeedBooster(bool on)
    {
        // Removed first in both cases: switching off needs nothing more, and switching on starts
        // from a state without the old multiplier.
        _gameplayTime.RemoveMultiplier(_coreConf.IncomeBoosterMultiplier);
        if (on)
        {
            _gameplayTime.SpeedUpForFixedTime(_coreConf.IncomeBoosterMultiplier, _data.SpeedBoosterActiveTimer.Value);
        }
    }

    private void CountBoostersDown()
    {
        // Pauses both boosters outside gameplay, so their remaining time is kept.
        if (!InContinentGameplay)
        {
            return;
        }

        ShortenTimer(_data.SpeedBoosterActiveTimer, GameTime.DeltaTime);
        ShortenTimer(_data.IncomeBoosterActiveTimer, GameTime.DeltaTime);
    }

    private static void ShortenTimer(ReactiveProperty<float> timer, float seconds)
    {
        // A timer already at zero is not written again. The floor below makes the last step land
        // exactly on 0, even when the time passed exceeds what is left, and that is what switches
        // the booster off.
        if (timer.Value > 0)
        {
            timer.Value = Math.Max(0, timer.Value - seconds);
        }
    }
}
