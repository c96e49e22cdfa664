/*
 * Starts the whole game on a TestHost and checks what it settles into: which managers resolve,
 * which continents exist, whose map is built, what the save record holds and which analytics
 * events go out. All but the desktop analytics test run to the step 12_game_fully_launched before
 * they resolve managers or launch another continent. The launch tests then run
 * LaunchContinentGameplayOperation and read the result through MMeta and MData, while the repair
 * test writes a bad record into the settings and restarts the host. The gift tests grant from the
 * shared config library and look for the effect in the running game's analytics.
 */
using System.Reflection;
using Engine;
using Engine.Services;
using Engine.Services.Analytics;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.Tests.Game.Scenes;

public sealed class MainSceneTests
{
    /// <summary>
    /// Loaded once for the class and shared by its tests, which look up the start continent's id
    /// and the gifts in it.
    /// </summary>
    private static readonly ConfigLibrary Library = ConfigLibrary.Load();

    [Fact]
    public void The_main_scene_has_the_race_achievements_daily_rewards_chain_offer_and_side_offers_and_names_no_subsystem_missing()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.NotNull(Managers.Resolve<MRaceEvent>());
        Assert.NotNull(Managers.Resolve<MAchievements>());
        Assert.NotNull(Managers.Resolve<MDailyReward>());
        Assert.NotNull(Managers.Resolve<MChainOffer>());
        Assert.NotNull(Managers.Resolve<MForAdOffers>());
        // These two checks search the info messages alone and pass when nothing matches, so they
        // rely on the start above having run to its end.
        Assert.DoesNotContain(t.Messages(LogLevel.Info), m => m.StartsWith("[Neighbours]", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Messages(LogLevel.Info), m => m.Contains("offline-income popup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_started_game_plays_the_launched_continent_among_every_built_one()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        var meta = Managers.Resolve<MMeta>()!;
        var data = Managers.Resolve<MData>()!;

        // Inactive objects count too, so a continent that is switched off is still found. The
        // expected number comes from the map files on disk, so adding a map file raises it without
        // an edit here.
        var built = t.Host.Scenes.FindAll<CContinent>(includeInactive: true);
        Assert.Equal(ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).Count, built.Count);
        // Compares the sequences element by element, so MMeta must list the continents in the
        // order the scene search returns them.
        Assert.Equal(built, meta.AllContinents);
        var current = meta.CurrentContinent.Value!;
        Assert.Equal(Library.Get<CoreConfig>().StartContinentId, current.UniqueID);
        Assert.Equal(data.CCData.ContinentId, current.UniqueID);

        // The dearest purchase, at the end of the cost curve, follows the continent's size.
        Assert.Equal(1.68e9, meta.CalculateVehicleSpawnCost(VehicleType.Car, 49), 1.68e9 * 0.01);

        // Completion is reached by writing the count directly instead of connecting cities one by
        // one. The count has to be in place before the check runs, because Completed is read
        // straight after it.
        data.CCData.ConnectedCitiesCount = current.ActualCitiesCount;
        meta.CheckForContinentCompletion();
        Assert.True(data.CCData.Completed);
    }

    [Fact]
    public void Only_the_played_continents_map_is_built_and_another_is_built_with_its_record_in_place_when_first_launched()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        var meta = Managers.Resolve<MMeta>()!;
        var data = Managers.Resolve<MData>()!;
        var current = meta.CurrentContinent.Value!;
        var others = meta.AllContinents.Where(c => !ReferenceEquals(c, current)).ToList();
        Assert.True(current.MapBuilt);
        Assert.NotEmpty(current.GetComponentsInChildren<CCity>(includeInactive: true));
        // An unplayed continent exists as an object but has no areas below it, and its InactiveGO
        // is showing. A continent that built its map at start-up would fail here.
        Assert.All(others, c =>
        {
            Assert.False(c.MapBuilt);
            Assert.Empty(c.GetComponentsInChildren<CArea>(includeInactive: true));
            Assert.True(c.InactiveGO!.ActiveSelf);
        });

        // A continent marked ComingSoon is passed over, so the launch below gets one that can be
        // played.
        var next = others.First(c => !c.ComingSoon);
        var launch = Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(next, false));
        t.RunUntil(() => launch.IsCompleted);
        t.Run(1);

        Assert.True(next.MapBuilt);
        // CitiesCount has to agree with the number of cities found once the map is built.
        Assert.Equal(next.CitiesCount, next.ActualCitiesCount);
        Assert.Equal(next.UniqueID, data.CCData.ContinentId);
        Assert.Equal(next.StartArea!.UniqueID, data.CCData.LastUnlockedArea);
        Assert.True(data.CCData.AreasData![next.StartArea.UniqueID].Unlocked);
        Assert.True(next.StartArea.ParentCountry!.ParentRegion!.Unlocked.Value);
        // The static list of areas must follow the launch: the new continent's start area is in it
        // and the previous continent's start area has left it.
        Assert.True(CArea.GetAllComponents().Contains(next.StartArea));
        Assert.False(CArea.GetAllComponents().Contains(current.StartArea!));
        Assert.DoesNotContain("Couldn't find last unlocked area", t.Messages(LogLevel.Error));
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void A_stored_record_of_a_continent_not_played_yet_is_repaired_against_its_file_at_start_up()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        var current = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var other = Managers.Resolve<MMeta>()!.AllContinents.First(c => !c.ComingSoon && !ReferenceEquals(c, current));
        // Builds a record whose count cannot be true: 9999 connected cities, while just two are
        // given a grade below. After the restart the count is expected to be 2.
        var record = new ContinentSaveData(other) { WasLaunchedBefore = true, LastUnlockedArea = 1, ConnectedCitiesCount = 9999 };
        record.CitiesData![other.CityIds.First()].Grade = 1;
        record.CitiesData[other.CityIds.Last()].Grade = 2;
        // Stored under the key MData itself uses and saved before the restart, so the next start
        // reads this record.
        t.Host.Settings.SetString(MData.ContinentKey(other.UniqueID), Orlick.Modules.Data.RecordJson.Serialize(record));
        t.Host.Settings.Save();

        t.Restart();
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        // The restart makes new continent objects, so the one held from the first run is looked up
        // again by its id.
        other = Managers.Resolve<MMeta>()!.AllContinents.Single(c => c.UniqueID == other.UniqueID);

        // The repair must work from the continent's file alone, since its map is still not built
        // when the count has already been corrected.
        Assert.False(other.MapBuilt);
        Assert.Equal(2, Managers.Resolve<MData>()!.GetSimplifiedContinentData(other)!.ConnectedCitiesCount);
        // The whole message has to match, and it names ConnectedCitiesCount alone, so
        // LastUnlockedArea 1 must have been accepted as it was.
        Assert.Contains($"[MData]: the record of continent {other.UniqueID} held values its map does not allow (ConnectedCitiesCount); they are clamped", t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Launching_the_current_continent_again_announces_it_again_before_its_record_loads()
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
        var meta = Managers.Resolve<MMeta>()!;
        var data = Managers.Resolve<MData>()!;
        var current = meta.CurrentContinent.Value!;
        var records = new List<int>();
        // Skip(1) drops the value delivered on subscribing, so only later announcements are
        // recorded. The hash code tells which record is in CCData at that moment.
        using var watch = meta.CurrentContinent.Skip(1).Subscribe(_ => records.Add(data.CCData.GetHashCode()));
        var before = data.CCData.GetHashCode();

        var launch = Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(current, false));
        t.RunUntil(() => launch.IsCompleted);

        // Exactly one announcement, made while the old record was still in place. The next line
        // shows that another record has replaced it by the end of the launch.
        Assert.Equal([before], records);
        Assert.NotEqual(before, data.CCData.GetHashCode());
    }

    /// <summary>
    /// The JSON is compared as a whole string, so the order of its fields matters as well as their
    /// values. The chest case also pins a renaming: the gift chest_mini is reported with chest_type
    /// case_mini.
    /// </summary>
    [Theory]
    [InlineData("crystals_10", "soft_currency", """{"category":"daily_reward","soft_balance":10,"item_id":"crystals_10","value":10,"ab_group":""}""")]
    [InlineData("skip_it_1", "skipit_currency", """{"category":"daily_reward","item_id":"skip_it_1","value":1,"skipit_earned":1,"skipit_spend":0,"ab_group":""}""")]
    [InlineData("chest_mini", "chest_get", """{"chest_type":"case_mini","reason":"daily_reward","chest_cnt":1,"ab_group":""}""")]
    public void A_gift_granted_in_the_started_game_reports_its_analytics_event(string gift, string eventName, string json)
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Library.Find<GiftBase>(gift)!.Grant("daily_reward");
        t.Step();

        Assert.Contains((eventName, json), t.Services.AppMetrics.Events);
    }

    [Fact]
    public void On_the_desktop_services_a_granted_gift_becomes_a_line_in_the_data_folders_analytics()
    {
        using var t = new TestHost(fakeServices: true);
        // Replaces the fake services before the game starts, so that its managers come up on the
        // desktop ones.
        GameServices.Install(DesktopServices.Create(t.Host));
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MAnalytics>() != null, maxSeconds: 20);

        Library.Find<GiftBase>("crystals_10")!.Grant("daily_reward");

        // No frame is run between the grant and this read, so the line must already be in the file
        // when Grant returns.
        var file = Path.Combine(t.Host.DataDirectory, "analytics", DesktopAppMetrics.FileName);
        // Single demands exactly one soft_currency line. The JSON need only be part of it, so the
        // line may carry other text around it.
        var line = File.ReadAllLines(file).Single(l => l.Contains("soft_currency", StringComparison.Ordinal));
        Assert.Contains("""{"category":"daily_reward","soft_balance":10,"item_id":"crystals_10","value":10,"ab_group":""}""", line);
    }
}
