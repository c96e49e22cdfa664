/*
 * Pins the formulas of MMeta for costs, income, experience, boosts and timers to numbers worked
 * out by hand. Each test creates a TestHost, builds an EconomyScene on it, lays out only the
 * cities and areas it needs and calls the scene's MMeta. Settings are changed either in the
 * callback, before the other managers are added, or on the finished scene. All other values are
 * the configuration's constructor defaults, not the authored assets, so changing a default shifts
 * the expected numbers.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Halvern.Configs;
using static Halvern.Configs.CoreConfig;

namespace Halvern.Tests.Game.State;

public class MMetaFormulasTests
{
    /// <summary>
    /// The cities lie 5 apart, which costs 200 at area level 0, or 40 per unit. The later of the
    /// two areas sets the power: levels 3 and 1 give 200 * 2^3 = 1600. The exponent is first
    /// rounded to a whole number with halves going to the even one, so 2.5 counts as 2 (200 * 2^2 =
    /// 800) and 3.5 as 4 (200 * 4^2 = 3200). A larger object scale shortens the road in proportion.
    /// </summary>
    [Theory]
    [InlineData(2f, 0, 0, 1f, 200)]
    [InlineData(2f, 0, 0, 2f, 100)]
    [InlineData(2f, 3, 1, 1f, 1600)]
    [InlineData(2.5f, 2, 0, 1f, 800)]
    [InlineData(3.5f, 2, 0, 1f, 3200)]
    [InlineData(2.4f, 0, 2, 1f, 800)]
    public void A_road_costs_the_power_of_its_later_area_times_its_length(float exponent, int levelA, int levelB, float scale, double cost)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.CostExponent = exponent);
        scene.Continent(scale: scale);
        var a = scene.City(scene.Area(0, levelA), Vector3.Zero);
        var b = scene.City(scene.Area(1, levelB), new Vector3(3, 4, 0));

        Assert.Equal(cost, scene.Meta.CalculateRoadCost(a, b), 3);
        Assert.Equal((cost * 0.04) + 12, scene.Meta.CalculateTripMoney(a, b), 3);
    }

    /// <summary>
    /// The offset (2, 3, 6) has length 7, and 7 * 40 = 280. The coefficient is read at the area's
    /// level plus one, so the step from level 1 already applies to an area of level 0 with its
    /// first quarter: 280 * 1.25 = 350.
    /// </summary>
    [Fact]
    public void A_road_is_measured_in_all_three_axes_and_raised_by_the_cost_coefficient_of_its_level()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Continent();
        var area = scene.Area(0);
        var a = scene.City(area, Vector3.Zero);
        var b = scene.City(area, new Vector3(2, 3, 6));
        Assert.Equal(280, scene.Meta.CalculateRoadCost(a, b), 3);

        scene.Core.CostIncreases.Add(new IncreaseMultiplierData { SinceLevel = 1, Multiplier = 2 });
        Assert.Equal(350, scene.Meta.CalculateRoadCost(a, b), 3);
    }

    /// <summary>
    /// The base is 75 for a city and 200 for a capital, doubled for area level 1. Grade 1 pays for
    /// grade 2: 2 * 75 * 2 = 300. The step to the top grade counts as 7 instead of 3, which gives 7
    /// * 75 * 2 = 1050, or 2800 for a capital.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 150)]
    [InlineData(1, false, 1, 300)]
    [InlineData(2, false, 1, 1050)]
    [InlineData(2, false, 0, 525)]
    [InlineData(0, true, 1, 400)]
    [InlineData(2, true, 1, 2800)]
    public void A_city_upgrade_costs_the_next_grade_times_the_base_and_the_top_grade_more(int grade, bool capital, int areaLevel, double cost)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Continent();
        var city = scene.City(scene.Area(0, areaLevel), Vector3.Zero, grade, capital);

        Assert.Equal(cost, scene.Meta.CalculateCityUpgradeCost(city));
    }

    /// <summary>
    /// The cost is 150 times two to the power of the level less one, so level 3 gives 150 * 4 =
    /// 600. Level 0 is charged like level 1 and not at half the price.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 150)]
    [InlineData(3, 600)]
    [InlineData(5, 2400)]
    public void An_area_unlock_doubles_with_each_area_already_unlocked(int curLevel, double cost)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);

        Assert.Equal(cost, scene.Meta.CalculateAreaUnlockCost(curLevel));
    }

    /// <summary>
    /// The base of 1850 doubles with each level after the first, and 1500 is then taken off: level
    /// 3 needs 1850 * 4 - 1500 = 5900.
    /// </summary>
    [Theory]
    [InlineData(1, 350)]
    [InlineData(2, 2200)]
    [InlineData(3, 5900)]
    [InlineData(4, 13300)]
    public void The_level_requirement_follows_the_rounded_experience_base_less_the_early_boost(int level, double exp)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);

        Assert.Equal(exp, scene.Meta.CalculateExpToLevel(level));
    }

    [Fact]
    public void The_level_requirement_is_raised_by_its_own_increase_list()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Core.ExpNeededIncreases.Add(new IncreaseMultiplierData { SinceLevel = 10, Multiplier = 2 });

        // 512 is 2^9 for level 10. The factor 1.25, the first quarter of the step to 2, multiplies
        // what is left after the 1500 is taken off. The cost coefficient stays at 1 because the
        // two lists are read separately.
        Assert.Equal(((512 * 1850) - 1500) * 1.25, scene.Meta.CalculateExpToLevel(10));
        Assert.Equal(1f, scene.Meta.GetCostIncreaseCoef(10));
    }

    /// <summary>
    /// The step's own level already gets a quarter of the rise, so level 10 gives 1.25 and level 13
    /// the full 2, which then holds for later levels.
    /// </summary>
    [Theory]
    [InlineData(9, 1f)]
    [InlineData(10, 1.25f)]
    [InlineData(11, 1.5f)]
    [InlineData(12, 1.75f)]
    [InlineData(13, 2f)]
    [InlineData(40, 2f)]
    public void One_step_is_eased_in_over_four_levels(int level, float coefficient)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Core.CostIncreases.Add(new IncreaseMultiplierData { SinceLevel = 10, Multiplier = 2 });

        Assert.Equal(coefficient, scene.Meta.GetCostIncreaseCoef(level), 5);
    }

    /// <summary>
    /// With a smoothing of 3, level 5 has three quarters of the first step: 1 + 0.5 * 3/4 = 1.375.
    /// Level 6 then starts from the full 1.5 and not from 1.375, giving 1.5 + 0.5 / 4 = 1.625. A
    /// smoothing of 0 applies each multiplier at once.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1f)]
    [InlineData(3, 3, 1.125f)]
    [InlineData(3, 5, 1.375f)]
    [InlineData(3, 6, 1.625f)]
    [InlineData(3, 9, 2f)]
    [InlineData(3, 10, 2.25f)]
    [InlineData(3, 13, 3f)]
    [InlineData(0, 6, 2f)]
    [InlineData(0, 10, 3f)]
    public void Each_step_eases_from_the_level_of_the_one_before_it(int smoothing, int level, float coefficient)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Core.SlowSmoothingLevelsInterval = smoothing;
        scene.Core.CostIncreases.AddRange(
        [
            new IncreaseMultiplierData { SinceLevel = 3, Multiplier = 1.5f },
            new IncreaseMultiplierData { SinceLevel = 6, Multiplier = 2f },
            new IncreaseMultiplierData { SinceLevel = 10, Multiplier = 3f },
        ]);

        Assert.Equal(coefficient, scene.Meta.GetCostIncreaseCoef(level), 5);
    }

    /// <summary>
    /// The factor is two to the power of the level less one, and level 0 counts as level 1, so
    /// nothing falls below the raw amount.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1000)]
    [InlineData(2, 2000)]
    [InlineData(3, 4000)]
    public void Raw_money_is_scaled_by_the_continent_level(int level, double money)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Record.Level = level;

        Assert.Equal(money, scene.Meta.CalculateMoneyForCrystals(1000));
    }

    [Fact]
    public void Away_income_pays_per_second_per_city_of_the_last_area_at_the_next_level()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Continent();
        var area = scene.Area(5);
        for (var i = 0; i < 3; i++)
        {
            scene.City(area, new Vector3(i, 0, 0));
        }

        scene.Record.LastUnlockedArea = 5;
        scene.Record.Level = 2;
        scene.Core.AdIncomePerSecond = 1f;

        // At level 2 the next level, 3, gives the factor 4. Three cities over 100 seconds at the
        // ad rate of 1 then make 3 * 100 * 4 = 1200, and the offline result of 360 corresponds to
        // a default rate of 0.3. The last call is 2 * 1 * 3 * 4 = 24.
        Assert.Equal(360, scene.Meta.CalculateOfflineIncome(100), 3);
        Assert.Equal(1200, scene.Meta.CalculateAdIncome(100), 3);
        Assert.Equal(24, scene.Meta.CalculateActiveContinentAwayIncome(2, 1), 3);
        Assert.Empty(host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The only area has id 1 while the record names id 2. The result is 0 with a single error,
    /// whose text is compared in full, so rewording the message breaks this test.
    /// </summary>
    [Fact]
    public void Without_the_last_unlocked_area_there_is_no_away_income()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Area(1);
        scene.Record.LastUnlockedArea = 2;

        Assert.Equal(0, scene.Meta.CalculateOfflineIncome(600));
        Assert.Equal(
            ["<b>[MMeta]:</b> lastUnlockedArea[allAreas.FirstOrDefault(area => area.UniqueID == lastUnlockedAreaId)] is null!"],
            host.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first car is free, while the first train or plane costs the raw 100 times the exponent,
    /// which is not rounded here: 2.5 gives 250. The dearest purchase takes 8 areas less 2 regions
    /// plus the offset of 3, so 100 * 2^9 = 51200. It is reached at purchase 49, and purchase 98
    /// costs no more.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Car, 0, 2f, 0)]
    [InlineData(VehicleType.Train, 0, 2f, 200)]
    [InlineData(VehicleType.Plane, 0, 2.5f, 250)]
    [InlineData(VehicleType.Plane, 49, 2f, 51200)]
    [InlineData(VehicleType.Car, 49, 2f, 51200)]
    [InlineData(VehicleType.Train, 98, 2f, 51200)]
    public void Vehicle_purchases_rise_geometrically_from_the_exponent_to_the_dearest_one(VehicleType type, int spawn, float exponent, double cost)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => MergeLadder(c, exponent));
        scene.Continent(areas: 8, regions: 2);

        Assert.Equal(cost, scene.Meta.CalculateVehicleSpawnCost(type, spawn), 6);
    }

    [Fact]
    public void A_purchase_between_follows_the_cost_curve_and_is_kept_as_its_type_s_current_cost()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => MergeLadder(c, 2f));
        scene.Continent(areas: 8, regions: 2);

        var cost = scene.Meta.CalculateVehicleSpawnCost(VehicleType.Train, 24);

        // Between the first price of 200 and the last of 51200 lies a ratio of 256, and purchase
        // 24 of 49 takes that share of it as a power.
        Assert.Equal(200 * Math.Pow(256, 24.0 / 49), cost, 2);
        Assert.Equal(cost, scene.Meta.CurrentTrainUpgradeCost);
        // The plane's cost has not been asked for yet and still has its start value, so
        // calculating one type leaves the others alone.
        Assert.Equal(double.MaxValue, scene.Meta.CurrentPlaneUpgradeCost);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => scene.Meta.CalculateVehicleSpawnCost((VehicleType)5, 1));
        Assert.Equal("vehicleType", e.ParamName);
    }

    [Fact]
    public void Vehicle_multipliers_add_the_item_boosts_to_the_levels_and_the_common_ones_are_their_means()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c =>
        {
            c.CarsMerge.PerCarLevelSpeedIncrease = 0.05f;
            c.CarsMerge.PerCarLevelIncomeIncrease = 0.1f;
            c.CarsMerge.PerCarLevelExpIncrease = 0.02f;
            c.Core.PlanesSpeed = 0.8f;
            c.Gacha.ItemsParameters[GachaItemType.Item0] = new GachaItemParameters { HasSpeedBoost = true, SpeedBoostPerLevel = 0.2f };
            c.Gacha.ItemsParameters[GachaItemType.Item1] = new GachaItemParameters { HasIncomeBoost = true, IncomeBoostPerLevel = 0.5f };
            (c.Gacha.SpeedBoostCap, c.Gacha.IncomeBoostCap) = (1f, 1f);
        }, withItems: true);
        scene.Continent(scale: 2f);
        (scene.Record.CarsCurrentLevel, scene.Record.TrainsCurrentLevel, scene.Record.PlanesCurrentLevel) = (2, 0, 4);
        // One card of each item adds its per-level boost once: 0.2 to the speed and 0.5 to the
        // income, both under the caps of 1 set above.
        scene.Items!.ReceiveItemCards([GachaItemType.Item0, GachaItemType.Item1]);
        var meta = scene.Meta;

        // Boosts are added and not multiplied: the car has 1 + 2 * 0.05 + 0.2 = 1.3. The common
        // value is the mean of the three types, (1.3 + 1.2 + 1.4) / 3 = 1.3.
        Assert.Equal([1.3f, 1.2f, 1.4f, 1.3f], [meta.GetSpeedUpgradeMultiplier(VehicleType.Car), meta.GetSpeedUpgradeMultiplier(VehicleType.Train), meta.GetSpeedUpgradeMultiplier(VehicleType.Plane), meta.GetCommonSpeedUpgradeMultiplier()], Close);
        Assert.Equal([1.7f, 1.5f, 1.9f, 1.7f], [meta.GetIncomeUpgradeMultiplier(VehicleType.Car), meta.GetIncomeUpgradeMultiplier(VehicleType.Train), meta.GetIncomeUpgradeMultiplier(VehicleType.Plane), meta.GetCommonIncomeUpgradeMultiplier()], Close);
        // Neither item boosts experience, so only the vehicle levels count here.
        Assert.Equal([1.04f, 1f, 1.08f, 1.04f], [meta.GetExpUpgradeMultiplier(VehicleType.Car), meta.GetExpUpgradeMultiplier(VehicleType.Train), meta.GetExpUpgradeMultiplier(VehicleType.Plane), meta.GetCommonExpUpgradeMultiplier()], Close);
        // The plane's velocity also takes its own speed and the continent's scale: 1.4 * 0.8 * 2 =
        // 2.24.
        Assert.Equal([1.3f, 1.2f, 2.24f], [meta.GetVehicleVelocity(VehicleType.Car), meta.GetVehicleVelocity(VehicleType.Train), meta.GetVehicleVelocity(VehicleType.Plane)], Close);

        // The levels were written straight to the record, so a frame is stepped before the
        // reactive level is read.
        host.Step();
        Assert.Equal(4, meta.GetVehicleLevelRx(VehicleType.Plane).Value);
        Assert.Equal(2, meta.GetCurrentVehicleLevel(VehicleType.Car));
        Assert.Throws<ArgumentOutOfRangeException>(() => meta.GetVehicleLevelRx((VehicleType)(-1)));
    }

    /// <summary>
    /// The ordinary city of grade 5 must not count, so without a capital the bonus is 0. Grades 0
    /// and 1 give nothing, and a grade past the end of the list keeps the last bonus, 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 0)]
    [InlineData(true, 2, 10)]
    [InlineData(true, 3, 20)]
    [InlineData(true, 6, 100)]
    [InlineData(true, 9, 100)]
    public void An_area_s_bonus_follows_its_capital_s_grade(bool capital, int grade, int percent)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        var area = scene.Area(0);
        scene.City(area, Vector3.Zero, grade: 5);
        scene.City(area, Vector3.One, grade, capital);

        Assert.Equal(percent, scene.Meta.GetStateIncomeBonusPercent(area));
        Assert.Equal(percent, scene.Meta.GetStateSpeedBonusPercent(area));
        Assert.Equal(1 + (percent / 100f), scene.Meta.GetStateIncomeMultiplier(area), 5);
        Assert.Equal(1 + (percent / 100f), scene.Meta.GetStateSpeedMultiplier(area), 5);
    }

    /// <summary>
    /// The plain city listed first is passed over, and of the two capitals the earlier one counts:
    /// its grade 4 gives 30, where the later one's grade 6 would give 100.
    /// </summary>
    [Fact]
    public void An_empty_bonus_list_gives_nothing_and_the_capital_is_the_first_one_listed()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Core.StateLevelSpeedBonus.Clear();
        var area = scene.Area(0);
        scene.City(area, Vector3.Zero);
        var capital = scene.City(area, Vector3.One, grade: 4, capital: true);
        scene.City(area, Vector3.UnitX, grade: 6, capital: true);

        Assert.Same(capital, Halvern.AppManagers.MMeta.GetStateCapital(area));
        Assert.Equal(0, scene.Meta.GetStateSpeedBonusPercent(area));
        Assert.Equal(30, scene.Meta.GetStateIncomeBonusPercent(area));
    }

    /// <summary>
    /// Level 1 reads the first fixed entry and level 0 shares it. Level 4 is past the three entries
    /// and gets the general 120 seconds, as does any level when the list is empty.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 10)]
    [InlineData(true, 1, 10)]
    [InlineData(true, 2, 30)]
    [InlineData(true, 3, 60)]
    [InlineData(true, 4, 120)]
    [InlineData(false, 0, 120)]
    [InlineData(false, 3, 120)]
    public void Unlock_timers_are_fixed_for_the_first_levels_and_general_after(bool fixedLevels, int level, int seconds)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        if (fixedLevels)
        {
            scene.Core.StateUnlockTimerDurationFixedOnLevels.AddRange([10, 30, 60]);
        }

        Assert.Equal(seconds, scene.Meta.GetStateUnlockTimerDuration(level));
    }

    /// <summary>
    /// The first plane comes at grade 3 and each tested grade above adds one, so grade 5 sends 5 -
    /// 2 = 3. Below the threshold the count stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    public void Capitals_send_planes_from_their_threshold_grade(int grade, int planes)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);

        Assert.Equal(planes, scene.Meta.GetCapitalPlanesCount(grade));
    }

    /// <summary>
    /// The delays are random, so fifty draws are checked against the limits only, both ends
    /// included.
    /// </summary>
    [Fact]
    public void Send_delays_are_drawn_within_their_ranges()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c =>
        {
            c.Core.MinMaxCarDelay = new Vector2(1, 2);
            c.Core.MinMaxPlaneDelay = new Vector2(5, 9);
        });

        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(scene.Meta.GetVehicleSendDelay(), 1f, 2f);
            Assert.InRange(scene.Meta.GetPlaneSendDelay(), 5f, 9f);
        }
    }

    [Fact]
    public void The_developer_dumps_list_the_costs_per_level()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => MergeLadder(c, 2f));
        scene.Continent(areas: 3, regions: 1);

        scene.Meta.LogCityCostPerLevel();
        scene.Meta.LogMergeCarsCostPerLevel();

        // Each dump is one log message with line breaks inside, so it is split before its lines
        // are compared.
        var dumps = host.Messages(LogLevel.Info).Select(m => m.Split('\n')).ToArray();
        Assert.Equal(
            ["<b>[MMeta]:</b> ==========================================", "Expected max level reached on continent = 2", string.Empty, "City level 3 cost per continent level:", "\t[0] -- 600", "\t[1] -- 1.2k"],
            dumps[0][..6]);
        Assert.Equal(4 + 17 + 1, dumps[0].Length);
        // Three areas less one region give the expected level 2, and the ladder's offset of 3
        // raises it to 5.
        Assert.Equal("<b>[MMeta]:</b> Max level reached on continent used in calculations = 5", dumps[1][0]);
        // The dearest purchase is 100 * 2^5 = 3200, 16 times the first price of 200, and 200 *
        // 16^(7/49) comes to about 297.
        Assert.Equal("\t(6)\t[2 > 3] -- 297", dumps[1][3]);
        Assert.Equal(3 + 25, dumps[1].Length);
    }

    /// <summary>Ten vehicle levels of seven purchases (49 in all) from 100 raw, up three levels past the continent's.</summary>
    private static void MergeLadder(Halvern.AppManagers.MConfig config, float exponent)
    {
        // Meant for the scene's tune callback, so that the values are in place before the managers
        // that use them are added.
        config.Core.CostExponent = exponent;
        config.CarsMerge.MaxCarLevel = 10;
        config.CarsMerge.CarSpawnsForLevelUp = 7;
        config.CarsMerge.BaseSpawnCostRaw = 100;
        config.CarsMerge.MaxCostContinentLevelOffset = 3;
        // A straight curve makes the share of purchases made the power itself, so the prices in
        // between can be worked out by hand.
        config.CarsMerge.CostIncreaseCurve = AnimationCurve.Linear(0, 0, 1, 1);
    }

    /// <summary>
    /// Compares the float lists with a tolerance, because sums such as 1 + 2 * 0.05 + 0.2 are not
    /// exact in binary.
    /// </summary>
    private static bool Close(float a, float b) => MathF.Abs(a - b) < 1e-5f;
}
