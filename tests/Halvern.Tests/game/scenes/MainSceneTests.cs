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

        var built = t.Host.Scenes.FindAll<CContinent>(includeInactive: true);
        Assert.Equal(ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)).Count, built.Count);
        Assert.Equal(built, meta.AllContinents);
        var current = meta.CurrentContinent.Value!;
        Assert.Equal(Library.Get<CoreConfig>().StartContinentId, current.UniqueID);
        Assert.Equal(data.CCData.ContinentId, current.UniqueID);

        // The dearest purchase, at the end of the cost curve, follows the continent's size.
        Assert.Equal(1.68e9, meta.CalculateVehicleSpawnCost(VehicleType.Car, 49), 1.68e9 * 0.01);

        data.CCData.ConnectedCitiesCount = current.ActualCitiesCount;
        meta.CheckForContinentCompletion();
        Assert.True(data.CCData.Completed);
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
        using var watch = meta.CurrentContinent.Skip(1).Subscribe(_ => records.Add(data.CCData.GetHashCode()));
        var before = data.CCData.GetHashCode();

        var launch = Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(current, false));
        t.RunUntil(() => launch.IsCompleted);

        Assert.Equal([before], records);
        Assert.NotEqual(before, data.CCData.GetHashCode());
    }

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
        GameServices.Install(DesktopServices.Create(t.Host));
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MAnalytics>() != null, maxSeconds: 20);

        Library.Find<GiftBase>("crystals_10")!.Grant("daily_reward");

        var file = Path.Combine(t.Host.DataDirectory, "analytics", DesktopAppMetrics.FileName);
        var line = File.ReadAllLines(file).Single(l => l.Contains("soft_currency", StringComparison.Ordinal));
        Assert.Contains("""{"category":"daily_reward","soft_balance":10,"item_id":"crystals_10","value":10,"ab_group":""}""", line);
    }
}
