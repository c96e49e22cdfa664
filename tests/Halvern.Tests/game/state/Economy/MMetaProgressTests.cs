/*
 * Checks MMeta, the manager that turns a continent's saved record and the player's data into
 * income, experience, levels, keys, boosters and vehicle prices. Each test builds its own TestHost
 * and then an EconomyScene on it, because the scene needs the running host and takes its
 * configuration changes at construction. A test then writes to Record or Data, calls Meta or
 * switches mode, and lets frames or seconds pass before it compares. That wait matters: mirrored
 * values follow on a later step, and the work done on entering gameplay happens between 0.4 and
 * 0.6 seconds after the switch.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.State;

public class MMetaProgressTests
{
    [Fact]
    public void The_manager_registers_and_mirrors_the_record_within_its_tolerance()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        Assert.Same(scene.Meta, Managers.Resolve<MMeta>());

        // Money at 0.05 and progress at 0.1 differ too little from the mirrored 0 to be passed on,
        // while the whole-number keys come through in the same step. The larger values below then
        // get through unchanged, so the tolerance holds back small changes and doesn't round.
        scene.Record.Money = 0.05;
        scene.Record.Keys = 2;
        scene.Record.CurrentLevelProgress = 0.1;
        host.Step();
        Assert.Equal((0, 2, 0), (scene.Meta.CCMoneyRx.Value, scene.Meta.CCKeysRx.Value, scene.Meta.CCCurrentLevelProgressRx.Value));

        scene.Record.Money = 120.5;
        scene.Record.CurrentLevelProgress = 40;
        host.Step();
        Assert.Equal((120.5, 40), (scene.Meta.CCMoneyRx.Value, scene.Meta.CCCurrentLevelProgressRx.Value));
    }

    [Fact]
    public void Progress_equal_to_the_requirement_waits_and_progress_above_it_gains_one_level_and_drops_the_rest()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.PlayedContinent();
        Assert.Equal(350, scene.Meta.CCPointsToCompleteLevel);

        // Exactly 350 of 350 must not level up, since the comparison is strict. The missing disk
        // record also shows that nothing has been saved for this continent so far.
        scene.Record.CurrentLevelProgress = 350;
        host.Step(2);
        Assert.Equal(0, scene.Record.Level);
        Assert.Null(DiskSettings.Record<ContinentSaveData>(host, "CD[7]"));

        // 10000 would cover both 350 and the next requirement of 2200, so carrying the rest over
        // would gain a second level within these three steps. Level 1 with progress 0 proves that
        // the surplus of 9650 is discarded. The record read back from disk below shows that
        // gaining a level also saves.
        scene.Record.CurrentLevelProgress = 10000;
        host.Step(3);
        Assert.Equal((1, 0), (scene.Record.Level, scene.Record.CurrentLevelProgress));
        Assert.Equal(1, scene.Meta.CCLevelRx.Value);
        Assert.Equal(2200, scene.Meta.CCPointsToCompleteLevel);
        Assert.Equal(1, DiskSettings.Record<ContinentSaveData>(host, "CD[7]")?.Level);
    }

    [Fact]
    public void Gameplay_raises_the_total_levels_to_the_continent_s_and_counts_each_level_after_until_it_is_left()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Record.Level = 3;
        host.Step();

        // The total is raised about half a second after entry: still 0 at 0.4 s, and 3 at 0.6 s.
        // Checking on both sides of the delay catches a change in its length as well as a missing
        // update.
        scene.EnterGameplay();
        scene.Seconds(0.4f);
        Assert.Equal(0, scene.Data.TotalLevelsGained.Value);
        scene.Seconds(0.2f);
        Assert.Equal(3, scene.Data.TotalLevelsGained.Value);

        scene.Record.Level = 4;
        host.Step();
        Assert.Equal(4, scene.Data.TotalLevelsGained.Value);

        // Leaving gameplay must end the counting, so level 5 reached during selection leaves the
        // total at 4.
        scene.EnterSelection();
        scene.Seconds(0.6f);
        scene.Record.Level = 5;
        host.Step();
        Assert.Equal(4, scene.Data.TotalLevelsGained.Value);
    }

    [Fact]
    public void The_total_levels_are_never_lowered_on_entering_a_lower_continent()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        // The player's total of 10 exceeds this continent's level of 2, so entry must keep the
        // larger value. A plain assignment on entry would erase levels gained on other continents.
        scene.Data.TotalLevelsGained.Value = 10;
        scene.Record.Level = 2;

        scene.EnterGameplay();
        scene.Seconds(0.6f);

        Assert.Equal(10, scene.Data.TotalLevelsGained.Value);
    }

    [Fact]
    public void A_trip_pays_its_income_with_the_early_boost_the_vehicle_multiplier_and_the_income_booster()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c =>
        {
            c.Core.EarlyGameBoostCurve = AnimationCurve.Linear(0, 1, 1, 0);
            c.CarsMerge.PerCarLevelIncomeIncrease = 0.1f;
            c.CarsMerge.PerCarLevelExpIncrease = 0.05f;
        });
        scene.Record.CarsCurrentLevel = 1;

        // With progress at 0 the curve gives 1, which is a boost of 1.25. A level 1 car adds 0.1,
        // so 100 × 1.25 × 1.1 = 137.5 is paid. Experience starts from that paid amount and takes
        // its own factor: 137.5 × 1.05 = 144.375.
        Assert.Equal(137.5, scene.Meta.HandleVehicleTripIncomeAndExp(new LCVehicleMovement { VehicleType = VehicleType.Car, TripIncome = 100 }), 4);
        Assert.Equal(137.5, scene.Record.Money, 4);
        Assert.Equal(144.375, scene.Record.CurrentLevelProgress, 4);

        // The booster doubles the money only.
        scene.Record.CurrentLevelProgress = 0;
        // Progress was set back to 0 first, because the experience from the first trip would have
        // moved the curve position and lowered the boost.
        scene.Data.IncomeBoosterActiveTimer.Value = 10;
        Assert.Equal(275, scene.Meta.HandleVehicleTripIncomeAndExp(new LCVehicleMovement { VehicleType = VehicleType.Car, TripIncome = 100 }), 4);
        Assert.Equal(144.375, scene.Record.CurrentLevelProgress, 4);
    }

    /// <summary>
    /// The expected sums fit a curve position of (level + share) / 5 and a boost of 1 + 0.25 ×
    /// curve value. Level 2 at half way gives 2.5 / 5 = 0.5, hence 112.5; level 4 at 0.99 gives
    /// 0.998, hence 100.05. From level 5 on the boost is gone, and level 9 shows that it doesn't
    /// turn negative beyond the end.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 125)]
    [InlineData(2, 0.5, 112.5)]
    [InlineData(4, 0.99, 100.05)]
    [InlineData(5, 0.0, 100)]
    [InlineData(9, 0.5, 100)]
    public void The_early_boost_fades_over_the_first_levels(int level, double shareOfLevel, double paid)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.Core.EarlyGameBoostCurve = AnimationCurve.Linear(0, 1, 1, 0));
        scene.Record.Level = level;
        host.Step();
        scene.Record.CurrentLevelProgress = shareOfLevel * scene.Meta.CCPointsToCompleteLevel;

        Assert.Equal(paid, scene.Meta.HandleVehicleTripIncomeAndExp(new LCVehicleMovement { VehicleType = VehicleType.Train, TripIncome = 100 }), 3);
    }

    [Fact]
    public void Raw_and_multiplied_money_and_experience_reach_the_record()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c => c.CarsMerge.PerCarLevelIncomeIncrease = 0.5f);
        scene.Record.PlanesCurrentLevel = 2;
        var meta = scene.Meta;

        // The raw calls apply no factor, so they add exactly 10 money and 7 experience. The
        // closing sums depend on that: 10 + 40 + 40 = 90 and 7 + 9 + 5 = 21.
        meta.AddIncomeRaw(10);
        meta.AddExpRaw(7);
        // Planes at level 2 with 0.5 a level give 1 + 2 × 0.5 = 2, so 20 pays 40. The common
        // income below names no vehicle type and pays 40 for 30, a smaller factor of 4/3.
        Assert.Equal(40, meta.AddIncomeFromVehicle(20, VehicleType.Plane));
        Assert.Equal(40, meta.AddIncomeCommon(30), 5);
        Assert.Equal(9, meta.AddExpImpl(3, 3));
        Assert.Equal(5, meta.AddExpCommon(5));

        Assert.Equal(90, scene.Record.Money, 4);
        Assert.Equal(21, scene.Record.CurrentLevelProgress, 4);
    }

    [Fact]
    public void The_income_booster_doubles_money_in_every_mode_but_counts_down_only_in_gameplay()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.EnterSelection();
        scene.Meta.AddIncomeBoosterTime(2);

        // A second of selection leaves the timer at 2, yet income is still doubled: the multiplier
        // depends on time being left and not on the mode.
        scene.Seconds(1);
        Assert.Equal(2f, scene.Data.IncomeBoosterActiveTimer.Value);
        Assert.Equal(200, scene.Meta.AddIncomeImpl(100, 1));

        scene.EnterGameplay();
        scene.Seconds(1);
        Assert.InRange(scene.Data.IncomeBoosterActiveTimer.Value, 0.95f, 1.05f);
        // About 1 s is left and 1.5 s pass, so the timer must stop at 0 and not go below it.
        scene.Seconds(1.5f);
        Assert.Equal(0f, scene.Data.IncomeBoosterActiveTimer.Value);
        Assert.Equal(100, scene.Meta.AddIncomeImpl(100, 1));
    }

    [Fact]
    public void The_speed_booster_speeds_gameplay_up_by_the_core_factor_only_in_gameplay()
    {
        using var host = new TestHost();
        // Despite its name, this setting is the factor that the speed booster puts on gameplay
        // time, as the time scale of 3 below shows.
        var scene = new EconomyScene(host, c => c.Core.IncomeBoosterMultiplier = 3);
        scene.EnterSelection();
        scene.Meta.AddSpeedBoosterTime(30);
        scene.Seconds(0.1f);
        Assert.Equal(1f, MGameplayTime.TimeScale);

        scene.EnterGameplay();
        scene.Seconds(0.1f);
        Assert.Equal(3f, MGameplayTime.TimeScale);

        scene.EnterSelection();
        scene.Seconds(0.1f);
        Assert.Equal(1f, MGameplayTime.TimeScale);
        // Only the 0.1 s of gameplay is taken off, leaving about 29.9. Counting in time sped up
        // threefold would leave 29.7, outside the range.
        Assert.InRange(scene.Data.SpeedBoosterActiveTimer.Value, 29.8f, 29.95f);
    }

    [Fact]
    public void Time_added_to_a_running_speed_booster_lengthens_the_speed_up()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.EnterGameplay();
        scene.Meta.AddSpeedBoosterTime(2);
        scene.Seconds(1);

        // About 1 s is left, so adding 10 makes 11. After 5 s some 6 s remain and the speed-up
        // still runs; the 8 s that follow use them up and return the scale to 1.
        scene.Meta.AddSpeedBoosterTime(10);
        scene.Seconds(5);

        Assert.Equal(2f, MGameplayTime.TimeScale);
        scene.Seconds(8);
        Assert.Equal(0f, scene.Data.SpeedBoosterActiveTimer.Value);
        Assert.Equal(1f, MGameplayTime.TimeScale);
    }

    [Fact]
    public void A_watched_ad_pays_ad_income_and_shortens_the_boosters_only_in_gameplay()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Continent();
        var area = scene.Area(3);
        scene.City(area, Vector3.Zero);
        scene.City(area, Vector3.One);
        // Ad income counts the cities of this area, so its index has to match the area built
        // above.
        scene.Record.LastUnlockedArea = 3;
        scene.Data.SpeedBoosterActiveTimer.Value = 30;
        scene.Data.IncomeBoosterActiveTimer.Value = 5;
        scene.EnterSelection();

        scene.Ads.AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Rewarded, 8));
        Assert.Equal((0, 30f, 5f), (scene.Record.Money, scene.Data.SpeedBoosterActiveTimer.Value, scene.Data.IncomeBoosterActiveTimer.Value));

        scene.EnterGameplay();
        scene.Ads.AdShowedSuccessfully.Execute(new ShowedAdData(AdType.Interstitial, 8));

        // 0.3 a second for 8 s for 2 cities at level 0, doubled by the income booster that was running.
        Assert.Equal(9.6, scene.Record.Money, 5);
        // The 8 s of the ad come off both timers: 30 becomes 22, and 5 stops at 0. Income has to
        // be worked out before the shortening, or the expired booster would no longer double it.
        Assert.Equal((22f, 0f), (scene.Data.SpeedBoosterActiveTimer.Value, scene.Data.IncomeBoosterActiveTimer.Value));
    }

    [Fact]
    public void Vehicle_purchase_costs_are_forgotten_on_each_mode_change_and_recomputed_on_every_entry_into_gameplay()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, c =>
        {
            c.CarsMerge.MaxCarLevel = 10;
            c.CarsMerge.BaseSpawnCostRaw = 100;
            c.CarsMerge.CostIncreaseCurve = AnimationCurve.Linear(0, 0, 1, 1);
        });
        scene.Continent(areas: 8, regions: 2);
        (scene.Record.CarsMergeSpawnedCount, scene.Record.TrainsMergeSpawnedCount, scene.Record.PlanesMergeSpawnedCount) = (0, 0, 49);
        var meta = scene.Meta;

        scene.EnterGameplay();
        scene.Seconds(0.4f);
        // double.MaxValue marks a price not yet computed, which keeps a purchase unaffordable
        // until the delayed pricing has run.
        Assert.Equal(double.MaxValue, meta.CurrentCarUpgradeCost);
        scene.Seconds(0.2f);
        AssertCosts(meta, 0, 200, 6400);

        scene.EnterSelection();
        Assert.Equal(double.MaxValue, meta.CurrentTrainUpgradeCost);
        scene.Seconds(0.6f);
        Assert.Equal(double.MaxValue, meta.CurrentTrainUpgradeCost);

        // The return from the continent selection prices the purchases again.
        scene.EnterGameplay();
        scene.Seconds(0.6f);
        AssertCosts(meta, 0, 200, 6400);

        // An entry left again within the half second prices nothing.
        scene.EnterSelection();
        // Gameplay lasts only 0.2 s here, and the 0.6 s of selection afterwards go past the moment
        // when the pending pricing would have run.
        scene.EnterGameplay();
        scene.Seconds(0.2f);
        scene.EnterSelection();
        scene.Seconds(0.6f);
        Assert.Equal(double.MaxValue, meta.CurrentCarUpgradeCost);
    }

    [Fact]
    public void Without_the_counters_panel_keys_are_added_at_once_without_sound()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);

        // No frame is stepped before the checks, so without a panel the keys must be added
        // synchronously within this call.
        scene.Meta.AddKeys(2, new SceneObject("area").Transform).RunParallel();

        Assert.Equal(2, scene.Record.Keys);
        Assert.Equal(2, scene.Missions.KeysGained);
        Assert.Empty(scene.FlyingItems.Flights);
        Assert.Empty(scene.Sounds);
    }

    [Fact]
    public void With_the_counters_panel_keys_fly_first_then_arrive_with_their_sound()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        var screens = Halvern.Tests.Framework.UI.UiScene.Clear(host, Halvern.Tests.Framework.UI.UiScene.Row<Halvern.UI.UIPShop>(), Halvern.Tests.Framework.UI.UiScene.Row<Halvern.UI.UIPCountersPanel>(compose: Halvern.Scenes.HudScreens.Counters));
        // The flight needs a target icon, which exists only once the panel has been built, so the
        // test waits for it before adding keys.
        host.RunUntil(() => scene.GiftFx.MoneyCounterIconRt != null, maxSeconds: 5);
        var from = new SceneObject("area").Transform;
        var keyIcon = screens.Manager.ResolveUIEntity<Halvern.UI.UIPCountersPanel>()!.KeyIconRt!;

        scene.Meta.AddKeys(3, from).RunParallel();
        host.Step();
        Assert.Equal(0, scene.Record.Keys);
        // The flight shows 4 items for 3 keys; the amount shown is separate from the amount added
        // to the record.
        Assert.Equal([(from, keyIcon, 4)], scene.FlyingItems.Flights.Select(f => (f.From, f.To, f.Amount)));

        // The keys arrive when the flight time has passed.
        host.Run(scene.GiftFx.AnimationDuration - 0.05);
        Assert.Equal(0, scene.Record.Keys);
        host.Run(0.1);
        Assert.Equal(3, scene.Record.Keys);
        Assert.Equal(3, scene.Missions.KeysGained);
        Assert.Equal(["key_received"], scene.Sounds);
    }

    [Fact]
    public void A_continent_is_completed_once_when_all_its_cities_are_connected()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Continent(uniqueId: 4, name: "Northmarch");
        for (var i = 0; i < 3; i++)
        {
            scene.City(null, new Vector3(i, 0, 0));
        }

        var completed = new List<int>();
        // Subscribing before the first check means that a premature completion would be recorded
        // too. The second check at 3 of 3 cities must stay silent, leaving the single id 4.
        using var watch = scene.Achievements.ContinentCompleted.Subscribe(id => completed.Add(id));
        scene.Record.ConnectedCitiesCount = 2;
        scene.Meta.CheckForContinentCompletion();
        Assert.False(scene.Record.Completed);

        scene.Record.ConnectedCitiesCount = 3;
        scene.Meta.CheckForContinentCompletion();
        scene.Meta.CheckForContinentCompletion();

        Assert.True(scene.Record.Completed);
        Assert.Equal([4], completed);
    }

    [Fact]
    public void Without_its_managers_the_economy_does_not_register()
    {
        using var host = new TestHost();
        // MMeta stands alone here, so its waits can only run out. The 6 × 60 × 31 steps of 1/60 s
        // make 186 s, enough for six waits of 30 s in a row.
        new SceneObject("MMeta").AddComponent<MMeta>();

        // Every wait gives up after its 30 s of real time.
        host.Step(6 * 60 * 31, 1f / 60);

        Assert.Null(Managers.Resolve<MMeta>());
        Assert.Contains(
            "<b>[MMeta]:</b> Couldn't initialize: the player data, configuration, game mode and gameplay time are needed",
            host.Messages(LogLevel.Error));
    }

    private static void AssertCosts(MMeta meta, double car, double train, double plane)
    {
        Assert.Equal(car, meta.CurrentCarUpgradeCost, 6);
        Assert.Equal(train, meta.CurrentTrainUpgradeCost, 6);
        Assert.Equal(plane, meta.CurrentPlaneUpgradeCost, 6);
    }
}
