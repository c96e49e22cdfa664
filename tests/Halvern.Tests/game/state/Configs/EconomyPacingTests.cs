/*
 * Plays the shipped CoreConfig through cost and income formulas written out in EconomyModel,
 * without a scene or managers. One test lets StartArea simulate a new player second by second and
 * checks when the first road and levels one and two arrive. The other divides each cost by the
 * income per minute at the same level, prints the table and bounds the ratios. Because the
 * formulas are repeated here, a change to the game's own formulas reaches these tests only when
 * EconomyModel is changed too.
 */
using System.Globalization;
using System.Text;
using Halvern.Configs;
using Xunit.Abstractions;

namespace Halvern.Tests.Game.State.Configs;

/// <summary>
/// The authored economy played through the economy's formulas: a new player's first minutes, and
/// costs against income at a range of levels on a typical continent (see assets/config/README.md).
/// </summary>
public sealed class EconomyPacingTests
{
    /// <summary>
    /// Must stay in ascending order: each level-up time is checked against that of the entry before
    /// it.
    /// </summary>
    private static readonly int[] TableLevels = [1, 2, 5, 10, 20, 50, 90];

    private readonly ITestOutputHelper _output;

    public EconomyPacingTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// A run that never reaches level two returns the cap of 600, which lies outside the accepted
    /// 60 to 300 seconds. A first road at second 0 means it was paid from the start money, as
    /// spending comes before that second's income.
    /// </summary>
    [Fact]
    public void ANewPlayerBuildsARoadAtOnceAndReachesLevelTwoWithinAFewMinutes()
    {
        var economy = new EconomyModel(ConfigLibrary.Load().Get<CoreConfig>());
        var start = new StartArea(economy);

        Assert.True(economy.RoadCost(0, 3f) <= economy.Core.StartMoney, "a long first road must be affordable with the start money");
        var seconds = start.PlayUntilLevel(2, maxSeconds: 600);

        _output.WriteLine($"first road at {start.FirstRoadAt} s, level 1 at {start.LevelReachedAt[1]} s, level 2 at {seconds} s");
        Assert.Equal(0, start.FirstRoadAt);
        Assert.InRange(start.LevelReachedAt[1], 10, 90);
        Assert.InRange(seconds, 60, 300);
    }

    [Fact]
    public void CostsKeepPaceWithIncomeThroughTheLevels()
    {
        using var culture = new CultureScope("en-US");
        var economy = new EconomyModel(ConfigLibrary.Load().Get<CoreConfig>());
        var table = new StringBuilder("| level | road | city upgrade | area unlock | income / min | road (min) | upgrade (min) | unlock (min) | level-up (min) |\n");
        table.Append("|---|---|---|---|---|---|---|---|---|\n");
        var previousLevelUp = 0.0;
        foreach (var level in TableLevels)
        {
            var income = economy.ContinentIncomePerMinute(level);
            var road = economy.RoadCost(level, TypicalContinent.RoadLength);
            var upgrade = economy.CityUpgradeCost(gradeNow: 1, unlockedAtLevel: level, capital: false);
            // Income at level L counts areas 0 to L, which is L + 1 areas, so the next unlock is
            // priced with that many already open.
            var unlock = economy.AreaUnlockCost(unlockedAreas: level + 1);
            // Experience can be divided by money income because the cars earn both in equal
            // amounts.
            var levelUp = economy.ExpToLevel(level + 1) / income;
            table.Append(CultureInfo.InvariantCulture, $"| {level} | {UtilityCalculations.FormatDoubleShort(road)} | {UtilityCalculations.FormatDoubleShort(upgrade)} | {UtilityCalculations.FormatDoubleShort(unlock)} | {UtilityCalculations.FormatDoubleShort(income)} | {road / income:0.00} | {upgrade / income:0.00} | {unlock / income:0.00} | {levelUp:0.0} |\n");

            Assert.InRange(road / income, 0.01, 1);
            Assert.InRange(upgrade / income, 0.02, 2);
            Assert.InRange(unlock / income, 0.05, 5);
            // The lower bound is the previous row's time, so levelling may never get quicker from
            // one row to the next, nor take over 30 minutes.
            Assert.InRange(levelUp, previousLevelUp, 30);
            previousLevelUp = levelUp;
        }

        _output.WriteLine(table.ToString());
    }

    /// <summary>What the continent looks like at level L: one area unlocked per level so far.</summary>
    private static class TypicalContinent
    {
        /// <summary>
        /// Also sizes StartArea's grade array, where the first road writes to indexes 0 and 1, so
        /// it must be at least 2.
        /// </summary>
        public const int CitiesPerArea = 5;
        public const int Grade = 2;
        public const float RoadLength = 1.5f;
    }

    /// <summary>The economy's cost and income formulas over the core asset.</summary>
    private sealed class EconomyModel
    {
        public EconomyModel(CoreConfig core)
        {
            Core = core;
        }

        public CoreConfig Core { get; }

        /// <summary>Seconds of one car's round trip on a road of the length: two legs and two waits.</summary>
        public double CarCycleSeconds(float length) =>
            (2 * length / Core.CarSpeed) + (Core.MinMaxCarDelay.X + Core.MinMaxCarDelay.Y);

        /// <summary>
        /// The power and the coefficient both take the area's level plus one, so the start area at
        /// level 0 is priced as step 1 and a CostIncreases entry with SinceLevel 1 already touches
        /// it.
        /// </summary>
        public double RoadCost(int unlockedAtLevel, float length) =>
            UtilityCalculations.Pow(Core.CostExponent, unlockedAtLevel + 1) * (Core.RoadCostPerUnit * length) * Coefficient(Core.CostIncreases, unlockedAtLevel + 1);

        public double TripMoney(int unlockedAtLevel, float length) =>
            (RoadCost(unlockedAtLevel, length) * Core.RoadTripMoneyMultiplier) + Core.RoadTripMoneyRawBonus;

        public double CityUpgradeCost(int gradeNow, int unlockedAtLevel, bool capital)
        {
            var g = gradeNow + 1;
            if (g >= Core.MaxCityLevel)
            {
                // The last upgrade is made dearer by inflating the grade factor. With a top level
                // of 3 and an increase of 4, going from grade 2 is charged as 7 times the basis
                // instead of 3.
                g += Core.CityLastLevelUpgradeCostGradeIncrease;
            }

            var basis = capital ? Core.CostToUpgradeCapital : Core.CostToUpgradeCity;
            return UtilityCalculations.Pow(Core.CostExponent, unlockedAtLevel + 1) * (g * basis) * Coefficient(Core.CostIncreases, unlockedAtLevel + 1);
        }

        public double AreaUnlockCost(int unlockedAreas) =>
            UtilityCalculations.Pow(Core.CostExponent, unlockedAreas + 1) * Core.CostToUnlock * Coefficient(Core.CostIncreases, unlockedAreas + 1);

        /// <summary>
        /// The first early-boost entry is subtracted at every level, before the coefficient
        /// multiplies the rest. The level is used unshifted here, unlike in the cost formulas.
        /// </summary>
        public double ExpToLevel(int level) =>
            ((UtilityCalculations.Pow(Core.CostExponent * Core.LvlUpExpMultiplier, level) * Core.PointsPerLevel) - Core.LevelExpEarlyGameBoost[0])
            * Coefficient(Core.ExpNeededIncreases, level);

        /// <summary>
        /// Moves from the full multiplier (curve at 1) to no boost (curve at 0). With an end level
        /// of 5 the divisor is 4, so halfway through level 1 the curve is read at 1.5 / 4 = 0.375.
        /// The early return also keeps a zero divisor out of the division.
        /// </summary>
        public double EarlyBoost(int level, double progressShare)
        {
            var end = Core.EarlyGameBoostEndLevel - 1;
            if (level >= end)
            {
                return 1;
            }

            var b = (float)((level + progressShare) / end);
            var c = Math.Clamp(Core.EarlyGameBoostCurve.Evaluate(Math.Clamp(b, 0f, 1f)), 0f, 1f);
            return ((Core.EarlyGameBoostMultiplier - 1) * c) + 1;
        }

        /// <summary>Money (and experience) per second of a city's cars on one road.</summary>
        public double CityIncomePerSecond(int grade, int unlockedAtLevel, float incomeBonusPercent)
        {
            var cars = grade * Core.CarsCountMultiplier;
            // The trip money is shared among the cars of one grade, so CarsCountMultiplier cancels
            // out against the car count and does not change the income. Grade 0 earns nothing.
            var perCarTrip = TripMoney(unlockedAtLevel, TypicalContinent.RoadLength) / Core.CarsCountMultiplier * ((incomeBonusPercent / 100f) + 1);
            return cars * 2 * perCarTrip / CarCycleSeconds(TypicalContinent.RoadLength);
        }

        /// <summary>Every area unlocked so far (one per level), its cities at the typical grade, capitals at that grade too.</summary>
        public double ContinentIncomePerMinute(int level)
        {
            // Grades count from 1 and the list from 0. A short list gives its last entry, but it
            // must hold at least one.
            var bonus = Core.StateLevelIncomeBonus[Math.Min(TypicalContinent.Grade - 1, Core.StateLevelIncomeBonus.Count - 1)];
            var perSecond = 0.0;
            for (var area = 0; area <= level; area++)
            {
                perSecond += TypicalContinent.CitiesPerArea * CityIncomePerSecond(TypicalContinent.Grade, area, bonus);
            }

            return perSecond * 60 * EarlyBoost(level, 0);
        }

        /// <summary>
        /// Expects the steps in ascending SinceLevel order and gives 1 before the first. Each step
        /// eases from the multiplier of the one before: with 1.5 from level 3, 2 from level 6 and
        /// an interval of 3, level 5 gives 1 + 0.5 * 3/4 = 1.375 and level 6 gives 1.5 + 0.5 * 1/4
        /// = 1.625.
        /// </summary>
        private double Coefficient(List<CoreConfig.IncreaseMultiplierData> steps, int level)
        {
            if (steps.Count == 0 || level < steps[0].SinceLevel)
            {
                return 1;
            }

            var previous = 1f;
            for (var i = 0; i < steps.Count - 1; i++)
            {
                if (steps[i].SinceLevel <= level && level < steps[i + 1].SinceLevel)
                {
                    return previous + ((steps[i].Multiplier - previous) * Ramp(level, steps[i].SinceLevel));
                }

                // The next step starts from the full multiplier even when this one had too few
                // levels to finish its ramp.
                previous = steps[i].Multiplier;
            }

            var last = steps[^1];
            previous = steps.Count > 1 ? steps[^2].Multiplier : 1f;
            return previous + ((last.Multiplier - previous) * Ramp(level, last.SinceLevel));
        }

        /// <summary>
        /// The step's own level already gets a share. An interval of 3 gives 1/4, 2/4, 3/4 and 1 on
        /// four successive levels, and an interval of 0 gives 1 at once.
        /// </summary>
        private float Ramp(int level, int since)
        {
            var interval = Core.SlowSmoothingLevelsInterval;
            var share = level < since ? 0f : level < since + interval ? (level - since + 1) / (float)(interval + 1) : 1f;
            return Math.Clamp(share, 0f, 1f);
        }
    }

    /// <summary>
    /// A new player in the start area, one second at a time: builds the next road when it can pay,
    /// otherwise raises the weakest city to the middle grade; levels rise with the earned experience.
    /// </summary>
    private sealed class StartArea
    {
        private readonly EconomyModel _economy;
        /// <summary>
        /// Grade 0 means not yet connected, and index 0 is priced as the capital.
        /// </summary>
        private readonly int[] _grades = new int[TypicalContinent.CitiesPerArea];
        private double _money;
        private double _progress;
        private int _level;

        public StartArea(EconomyModel economy)
        {
            _economy = economy;
            _money = economy.Core.StartMoney;
        }

        /// <summary>
        /// Holds the start of the second in which the road was bought, or -1 before that, while
        /// LevelReachedAt holds the end of the second.
        /// </summary>
        public int FirstRoadAt { get; private set; } = -1;

        public Dictionary<int, int> LevelReachedAt { get; } = new();

        /// <summary>
        /// Each second spends first and earns afterwards, so new income can be used only in the
        /// next one. The state lives in the fields, so a second call would continue the same game.
        /// The target is compared only on a level-up and must therefore lie above the current
        /// level.
        /// </summary>
        public int PlayUntilLevel(int target, int maxSeconds)
        {
            for (var second = 0; second < maxSeconds; second++)
            {
                Spend(second);
                var share = _progress / _economy.ExpToLevel(_level + 1);
                var earned = 0.0;
                foreach (var grade in _grades)
                {
                    earned += _economy.CityIncomePerSecond(grade, 0, 0) * _economy.EarlyBoost(_level, share);
                }

                _money += earned;
                _progress += earned;
                if (_progress > _economy.ExpToLevel(_level + 1))
                {
                    // Experience beyond the requirement is dropped, and at most one level is
                    // gained per second.
                    _progress = 0;
                    _level++;
                    LevelReachedAt[_level] = second + 1;
                    if (_level == target)
                    {
                        return second + 1;
                    }
                }
            }

            return maxSeconds;
        }

        /// <summary>
        /// Buys at most one thing per second. While a city is unconnected the method returns before
        /// the upgrades, so the player saves for roads first.
        /// </summary>
        private void Spend(int second)
        {
            var unconnected = Array.IndexOf(_grades, 0);
            if (unconnected >= 0)
            {
                var cost = _economy.RoadCost(0, TypicalContinent.RoadLength);
                if (_money >= cost)
                {
                    _money -= cost;
                    _grades[unconnected] = 1;
                    // The first road joins two cities, so five cities need only four roads.
                    if (unconnected == 0)
                    {
                        _grades[1] = 1;
                        FirstRoadAt = second;
                    }
                }

                return;
            }

            // Among equal grades the lowest index wins, so the capital is raised first.
            var weakest = Array.IndexOf(_grades, _grades.Min());
            var upgrade = _economy.CityUpgradeCost(_grades[weakest], 0, capital: weakest == 0);
            if (_grades[weakest] < TypicalContinent.Grade && _money >= upgrade)
            {
                _money -= upgrade;
                _grades[weakest]++;
            }
        }
    }
}
