/*
 * Runs the achievements manager against a fake games service and checks two results: the counters
 * kept in Data, and the unlocks, primings and progress that go out. A test launches the data, with
 * saved settings seeded in the launch callback, then adds the manager, then raises commands on Hub
 * or on the manager and lets the game step. Reports() reads the outcome back from the log, while
 * Games holds the calls as the service received them. The helpers at the end build saved
 * continents and translate a family name into its command. The last two tests read the
 * configuration and the continent maps without starting a game.
 */
using Engine;
using Engine.Services;
using Engine.Services.Games;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Tests.Game.Services.Device;
using Halvern.Tests.Game.State;
using Halvern.Tests.Game.State.PlayerData;
using Orlick.Modules.Data;
using R3;

namespace Halvern.Tests.Game.Features.Achievements;

public sealed class AchievementsTests : PlayServicesTestBase
{
    /// <summary>
    /// Three tiers for each of the five families. The ids ending in _0 are left out because those
    /// achievements unlock in one step and take no progress.
    /// </summary>
    private static readonly string[] Incremental =
    [
        "dunmarsh_build_roads_1", "dunmarsh_build_roads_2", "dunmarsh_build_roads_3",
        "dunmarsh_upgrade_city_to_max_1", "dunmarsh_upgrade_city_to_max_2", "dunmarsh_upgrade_city_to_max_3",
        "dunmarsh_upgrade_cars_1", "dunmarsh_upgrade_cars_2", "dunmarsh_upgrade_cars_3",
        "dunmarsh_unlock_new_area_1", "dunmarsh_unlock_new_area_2", "dunmarsh_unlock_new_area_3",
        "dunmarsh_complete_mini_mission_1", "dunmarsh_complete_mini_mission_2", "dunmarsh_complete_mini_mission_3",
    ];

    /// <summary>
    /// Null until StartAchievements, or the test itself, has added the manager, so commands on it
    /// can only be raised after that.
    /// </summary>
    private MAchievements Achievements { get; set; } = null!;

    private FakeGamesServices Games => Services.GamesServices;

    /// <summary>
    /// Each row holds the key that Raise understands, the name used in the log lines, and the
    /// progress expected after one raise. Cars expect 2 because car level 1 is reported as level
    /// plus one, while the other families report the counter itself.
    /// </summary>
    public static TheoryData<string, string, int> Families => new()
    {
        { "roads", "BuildRoads", 1 },
        { "cities", "UpgradeCityToMax", 1 },
        { "cars", "UpgradeCars", 2 },
        { "states", "UnlockNewState", 1 },
        { "mini missions", "CompleteMiniMission", 1 },
    };

    [Fact]
    public void The_first_run_derives_the_counters_from_every_saved_continent_leaving_out_each_start_area_and_start_region()
    {
        LaunchData(_ =>
        {
            // The two records differ in each figure, so a sum, a maximum and a skipped continent
            // give different results.
            Store(Record(0, unlockedAreas: 5, roads: 4, topCities: 2, carLevel: 3, unlockedRegions: 2, areas: 6));
            Store(Record(2, unlockedAreas: 3, roads: 1, topCities: 1, carLevel: 6, unlockedRegions: 1, areas: 4));
        });

        StartAchievements();

        // One start area is taken off per continent: 5 - 1 = 4 and 3 - 1 = 2. Regions follow the
        // same rule, (2 - 1) + (1 - 1) = 1, whereas roads and top cities are plain sums and the
        // car level is the higher of 3 and 6.
        Assert.Equal(4 + 2, Data.TotalStatesUnlocked.Value);
        Assert.Equal(5, Data.TotalRoadsBuilt.Value);
        Assert.Equal(3, Data.TotalCitiesUpgradedToMax.Value);
        Assert.Equal(6, Data.MaxCarsUpgradeReached.Value);
        Assert.Equal(1, Data.TotalRegionsUnlocked.Value);
        Assert.True(Data.AchievementsInitialized.Value);
        // The flag has to reach the settings as well, since a later run decides by it whether to
        // derive again.
        Assert.True(Game.Settings.GetInt(nameof(MData.AchievementsInitialized)) == 1);
    }

    [Fact]
    public void Once_derived_the_counters_are_taken_as_stored_and_the_mini_missions_are_never_derived()
    {
        LaunchData(_ =>
        {
            // Deriving from this record would give 4 roads and 4 states, so the 40 and 0 asserted
            // below show that it was not used.
            Store(Record(0, unlockedAreas: 5, roads: 4, topCities: 0, carLevel: 0, unlockedRegions: 1, areas: 6));
            Game.Settings.SetInt(nameof(MData.TotalMiniMissionsCompleted), 7);
        });
        // Must be set before the manager starts, because that is when the choice between deriving
        // and keeping the stored counters is made.
        Data.AchievementsInitialized.Value = true;
        Data.TotalRoadsBuilt.Value = 40;

        StartAchievements();

        Assert.Equal(40, Data.TotalRoadsBuilt.Value);
        Assert.Equal(0, Data.TotalStatesUnlocked.Value);
        Assert.Equal(7, Data.TotalMiniMissionsCompleted.Value);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_counter_leaving_0_unlocks_its_first_achievement_and_primes_the_incremental_ones_before_their_progress(string family, string name, int progress)
    {
        LaunchData(ZeroProgress);
        StartAchievements();
        // Drops whatever the start logged, so the exact list below holds only what the raise
        // caused.
        Game.Logs.Clear();

        Raise(family);
        Game.Step(2);

        // The order is part of the check: all three primings come before the first progress
        // report. Priming is itself an increment, which is why the fake counts three increments
        // beside the one unlock.
        Assert.Equal(
            [
                $"Achievement {name}0 unlocked",
                $"Achievement {name}1 primed (increment first step)",
                $"Achievement {name}2 primed (increment first step)",
                $"Achievement {name}3 primed (increment first step)",
                $"Achievement {name}1 progress set to {progress}",
                $"Achievement {name}2 progress set to {progress}",
                $"Achievement {name}3 progress set to {progress}",
            ],
            Reports());
        Assert.Single(Games.Unlocks);
        Assert.Equal(3, Games.Increments.Count);
        Assert.All(Games.StepsSet, s => Assert.Equal(progress, s.Steps));
    }

    [Fact]
    public void Further_rises_set_the_progress_only_and_a_lower_counter_sends_nothing()
    {
        LaunchData(ZeroProgress);
        StartAchievements();
        // Takes the counter from 0 to 1 and so uses up the unlock and the primings. The next road,
        // from 1 to 2, should then send progress alone.
        Hub.RoadBuilt.Execute(Unit.Default);
        Game.Logs.Clear();

        Hub.RoadBuilt.Execute(Unit.Default);
        Assert.Equal(["Achievement BuildRoads1 progress set to 2", "Achievement BuildRoads2 progress set to 2", "Achievement BuildRoads3 progress set to 2"], Reports());

        Game.Logs.Clear();
        // Falls from 2 to 1. The counter accepts the lower value, but nothing may be sent for it.
        Data.TotalRoadsBuilt.Value = 1;
        Data.MaxCarsUpgradeReached.Value = 0;
        Game.Step(2);
        Assert.Empty(Reports());
    }

    [Theory]
    [InlineData(0, "dunmarsh_complete_continent_northamerica")]
    [InlineData(1, null)]
    [InlineData(2, "dunmarsh_complete_continent_europe")]
    [InlineData(3, null)]
    [InlineData(4, "dunmarsh_complete_continent_russia")]
    [InlineData(5, "dunmarsh_complete_continent_asia")]
    [InlineData(6, null)]
    public void A_completed_continent_unlocks_its_own_achievement_where_it_has_one(int continentId, string? achievement)
    {
        LaunchData();
        StartAchievements();

        Achievements.ContinentCompleted.Execute(continentId);
        Game.Step(2);

        // A null row expects an empty list, so a continent without an achievement must complete
        // without any unlock.
        Assert.Equal(achievement == null ? [] : [achievement], Games.Unlocks);
    }

    [Fact]
    public void A_region_unlocked_for_keys_counts_and_unlocks_the_region_achievement()
    {
        LaunchData();
        StartAchievements();

        Achievements.RegionUnlocked.Execute(Unit.Default);
        Game.Step(2);

        Assert.Equal(1, Data.TotalRegionsUnlocked.Value);
        Assert.Equal(["dunmarsh_unlock_new_region_0"], Games.Unlocks);
    }

    [Fact]
    public void A_merge_below_the_recorded_car_maximum_changes_nothing()
    {
        LaunchData();
        // Keeps the start from deriving the counters, which would replace the recorded maximum of
        // 5 set on the next line.
        Data.AchievementsInitialized.Value = true;
        Data.MaxCarsUpgradeReached.Value = 5;
        StartAchievements();
        // Setting the level does nothing to the maximum by itself; the merge command makes the
        // manager compare them. Level 3 stays under 5, and level 6 later raises it.
        Data.CCData.CarsCurrentLevel = 3;
        Game.Logs.Clear();

        Hub.CarsMerged.Execute(Unit.Default);
        Game.Step(2);
        Assert.Equal(5, Data.MaxCarsUpgradeReached.Value);
        Assert.Empty(Reports());

        Data.CCData.CarsCurrentLevel = 6;
        Hub.CarsMerged.Execute(Unit.Default);
        Assert.Equal(6, Data.MaxCarsUpgradeReached.Value);
    }

    [Fact]
    public void What_is_reached_before_the_service_has_loaded_its_achievements_goes_out_with_the_initial_state()
    {
        LaunchData(s =>
        {
            ZeroProgress(s);
            // Delays the service's answers, which opens a gap between adding the manager and the
            // achievements being loaded. The commands below are raised in that gap.
            s.GamesServices.Answering.Latency = 3;
            // One area and one region are the start ones and the rest is zero, so this record adds
            // nothing to the counters. Only its completed flag should show up in the reports.
            Store(Record(2, unlockedAreas: 1, roads: 0, topCities: 0, carLevel: 0, unlockedRegions: 1, areas: 4, completed: true));
        });
        var services = StartPlayServices();
        Achievements = AchievementsStage.Add(Game);
        Hub.RoadBuilt.Execute(Unit.Default);
        Hub.RoadBuilt.Execute(Unit.Default);
        Achievements.RegionUnlocked.Execute(Unit.Default);
        Data.CCData.CarsCurrentLevel = 2;
        Hub.CarsMerged.Execute(Unit.Default);
        Assert.False(services.AchievementsLoaded.Value);
        Assert.Empty(Reports());

        Game.RunUntil(() => services.AchievementsLoaded.Value, 10);
        Game.Run(4);

        // Here each achievement is primed and given its progress before the next one, unlike a
        // live rise, which primes all three first. Two roads arrive as a single progress of 2, and
        // car level 2 as 3. The continent unlock comes from the saved flag, as ContinentCompleted
        // is not raised.
        Assert.Equal(
            [
                "Achievement BuildRoads0 unlocked",
                "Achievement BuildRoads1 primed (increment first step)",
                "Achievement BuildRoads1 progress set to 2",
                "Achievement BuildRoads2 primed (increment first step)",
                "Achievement BuildRoads2 progress set to 2",
                "Achievement BuildRoads3 primed (increment first step)",
                "Achievement BuildRoads3 progress set to 2",
                "Achievement UpgradeCars0 unlocked",
                "Achievement UpgradeCars1 primed (increment first step)",
                "Achievement UpgradeCars1 progress set to 3",
                "Achievement UpgradeCars2 primed (increment first step)",
                "Achievement UpgradeCars2 progress set to 3",
                "Achievement UpgradeCars3 primed (increment first step)",
                "Achievement UpgradeCars3 progress set to 3",
                "Achievement UnlockNewRegion0 unlocked",
                "Achievement CompleteContinent_Europe unlocked",
            ],
            Reports());
        Assert.Equal(["dunmarsh_build_roads_0", "dunmarsh_upgrade_cars_0", "dunmarsh_unlock_new_region_0", "dunmarsh_complete_continent_europe"], Games.Unlocks);
    }

    [Fact]
    public void Without_a_sign_in_the_counters_still_count()
    {
        // With the sign-in canceled the counters must still move, while no unlock may reach the
        // service.
        LaunchData(s => s.GamesServices.SignInAnswer = SignInStatus.Canceled);
        StartPlayServices();
        Achievements = AchievementsStage.Add(Game);

        Hub.StateOpened.Execute(Unit.Default);
        Hub.CityUpgradedToMax.Execute(Unit.Default);
        Game.Run(1);

        Assert.Equal(1, Data.TotalStatesUnlocked.Value);
        Assert.Equal(1, Data.TotalCitiesUpgradedToMax.Value);
        Assert.Empty(Games.Unlocks);
    }

    [Fact]
    public void Every_familys_first_achievement_is_one_step_and_the_other_three_are_incremental_with_their_steps()
    {
        var config = ConfigLibrary.Load().Get<AchievementsConfig>();

        foreach (var name in new[] { "BuildRoads", "UpgradeCityToMax", "UpgradeCars", "UnlockNewState", "CompleteMiniMission" })
        {
            // The name is passed as the assertion message, so a failure inside the loop tells
            // which achievement broke the rule.
            Assert.False(Find(config, name + "0").IsIncremental, name + "0");
            for (var i = 1; i <= 3; i++)
            {
                var achievement = Find(config, name + i);
                Assert.True(achievement.IsIncremental, name + i);
                Assert.True(achievement.Steps > 0, name + i);
            }
        }
    }

    [Fact]
    public void Every_continent_with_an_achievement_is_a_playable_one_and_the_last_continent_is_still_to_come()
    {
        var continents = ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName));

        var withAchievement = continents.Where(c => MAchievements.GetContinentAchievement(c.UniqueID) != AchievementId.Null).ToList();
        // These are the same ids that have an achievement in the continent theory above; a change
        // to one list needs the other changed too.
        Assert.Equal([0, 2, 4, 5], withAchievement.Select(c => c.UniqueID));
        Assert.All(withAchievement, c => Assert.False(c.ComingSoon));
        Assert.True(continents[^1].ComingSoon);
        Assert.Single(continents, c => c.ComingSoon);
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so either mistake in the configuration
    /// fails the test.
    /// </summary>
    private static Achievement Find(AchievementsConfig config, string id) => config.Achievements.Single(a => a.Id.ToString() == id);

    private static void ZeroProgress(FakeServices services) =>
        services.GamesServices.ReportedAchievements = Incremental.Select(id => new AchievementState(id, false, 0)).ToArray();

    /// <summary>
    /// Builds a saved continent with known totals. The counts must fit the arrays sized by the
    /// constructor call, since the loops index them directly.
    /// </summary>
    private static ContinentSaveData Record(int id, int unlockedAreas, int roads, int topCities, int carLevel, int unlockedRegions, int areas, bool completed = false)
    {
        var record = new ContinentSaveData(id, areas, 2 * areas, 2)
        {
            UnlockedAreasCount = unlockedAreas,
            CarsCurrentLevel = carLevel,
            Completed = completed,
        };
        for (var i = 0; i < roads; i++)
        {
            // Roads between neighbouring cities of the record's map: a road no map can hold would be dropped.
            record.RoadsData.Add(new RoadSaveData(1, i, i + 1));
        }

        for (var i = 0; i < topCities; i++)
        {
            // Grades run upwards from 3, so two top cities get 3 and 4 and both must count as
            // upgraded to the maximum.
            record.CitiesData![i].Grade = 3 + i;
        }

        // A grade 2 city sits just below the top and must not be counted. It is written after the
        // loop, so topCities has to stay below the number of cities or this would overwrite one of
        // them.
        record.CitiesData![^1].Grade = 2;
        for (var i = 0; i < unlockedRegions; i++)
        {
            record.RegionsData![i].Unlocked = true;
        }

        return record;
    }

    private void Store(ContinentSaveData record)
    {
        // The map is created with as many areas as the record has, so that the two agree when the
        // record is loaded.
        TestContinent.Create(record.ContinentId, areas: record.AreasData!.Length);
        Game.Settings.SetString(MData.ContinentKey(record.ContinentId), RecordJson.Serialize(record));
    }

    /// <summary>
    /// Needs LaunchData to have run, since both the sign-in and the manager work on the launched
    /// game.
    /// </summary>
    private void StartAchievements()
    {
        StartSignedIn();
        Achievements = AchievementsStage.Add(Game);
    }

    private void Raise(string family)
    {
        switch (family)
        {
            case "roads":
                Hub.RoadBuilt.Execute(Unit.Default);
                break;
            case "cities":
                Hub.CityUpgradedToMax.Execute(Unit.Default);
                break;
            case "cars":
                // The command carries no value, so the level must be in place before it is raised.
                Data.CCData.CarsCurrentLevel = 1;
                Hub.CarsMerged.Execute(Unit.Default);
                break;
            case "states":
                Hub.StateOpened.Execute(Unit.Default);
                break;
            // Takes "mini missions" and any unknown key alike, so a misspelt family would raise a
            // mini mission instead of failing here.
            default:
                Achievements.MiniMissionCompleted.Execute(Unit.Default);
                break;
        }
    }

    private string[] Reports() => Own(LogLevel.Info).Where(m => m.StartsWith("Achievement ", StringComparison.Ordinal)).ToArray();
}
