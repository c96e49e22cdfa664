/*
 * Checks the authored mission files as the game loads them, and then broken copies of them. The
 * first tests share one loaded library and look for content that would load but could not work in
 * play, such as missions nothing fires or lists too short to draw from. The last one overwrites a
 * file in a copied folder and expects loading to fail with the name of that file.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State.Configs;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The authored missions and what a broken missions file does at start-up.</summary>
public sealed class MissionsConfigTests
{
    /// <summary>
    /// Loaded once for the whole class, so the tests must leave it unchanged.
    /// </summary>
    private static readonly ConfigLibrary Library = ConfigLibrary.Load();

    private static MissionsCenterConfig Center => Library.Get<MissionsCenterConfig>();

    private static MiniMissionsConfig Mini => Library.Get<MiniMissionsConfig>();

    /// <summary>
    /// Joins the three lists under a short name. The mission may be null here, so that a test can
    /// report an entry without one.
    /// </summary>
    private static IEnumerable<(string List, MissionBase? Mission)> AllEntries() =>
        Center.DailyMissions.Select(e => ("daily", e.Mission))
            .Concat(Center.WeeklyMissions.Select(e => ("weekly", e.Mission)))
            .Concat(Mini.Missions.Select(e => ("mini", e.Mission)));

    [Fact]
    public void Every_entry_names_a_mission_of_a_kind_the_game_fires()
    {
        var neverFired = new[] { MissionType.IncomeUpgraded, MissionType.SpeedUpgraded, MissionType.ExperienceUpgraded };

        foreach (var (list, mission) in AllEntries())
        {
            Assert.NotNull(mission);
            Assert.DoesNotContain(mission.Type, neverFired);
        }

        // Looks at the missions of the whole library too, including those no list uses.
        Assert.DoesNotContain(Library.All<MissionBase>(), m => neverFired.Contains(m.Type));
    }

    [Fact]
    public void A_trips_or_money_mission_sits_in_one_entry_of_one_list_only()
    {
        // Such a mission keeps the target its last handler computed for its description.
        var shared = AllEntries()
            .Where(e => e.Mission is TripsMissionBase or MoneyMissionBase)
            .GroupBy(e => e.Mission!.AssetName)
            .Where(g => g.Count() > 1)
            .Select(g => g.Key);

        // Grouped by asset name, so a mission used twice in one list fails just like one shared
        // between two.
        Assert.Empty(shared);
    }

    [Fact]
    public void The_daily_list_holds_a_login_mission_worth_the_first_points_target()
    {
        // The gift lists are empty because the track is needed just to compute the first points
        // target.
        var track = new ProgressRewardsTrack(Center.DRP_TotalNumberOfRewards, Center.DRP_LastRewardPointsTarget, [], [], []);

        Assert.Contains(Center.DailyMissions, e => e.Mission is LoginMission && e.PointsReward == track.TargetOf(0));
    }

    [Fact]
    public void The_slots_can_always_be_filled_and_every_entry_pays_a_gift()
    {
        // There must be at least as many entries as slots, or a slot would stay empty.
        Assert.True(Mini.Missions.Count >= Mini.MinMissionsCount);
        Assert.All(Mini.Missions, e => Assert.NotEmpty(e.PossibleRewards));
        Assert.True(Center.WeeklyMissions.Count >= Center.WeeklyMissionsCount);
        Assert.True(Center.DailyMissions.Sum(e => e.PointsReward) > Center.DailyMissionsMinTotalPoints);
    }

    /// <summary>
    /// In order: an unknown kind, no kind at all, a missing gift, a missing mission and a missing
    /// gift in the big rewards. For a missing name the error points to the config that refers to
    /// it.
    /// </summary>
    [Theory]
    [InlineData("missions/mini_road.json", """{"kind": "FlyingMission", "_targetCount": 1}""", "missions/mini_road.json")]
    [InlineData("missions/mini_road.json", """{"_targetCount": 1}""", "missions/mini_road.json")]
    [InlineData("MiniMissionsConfig.json", """{"Missions": [{"Mission": "mini_road", "PossibleRewards": ["money_gone"]}]}""", "MiniMissionsConfig.json")]
    [InlineData("MissionsCenterConfig.json", """{"DailyMissions": [{"PointsReward": 10, "Mission": "mission_gone"}]}""", "MissionsCenterConfig.json")]
    [InlineData("MissionsCenterConfig.json", """{"DRP_possibleBigGifts": [{"Gifts": ["money_gone"]}]}""", "MissionsCenterConfig.json")]
    public void A_mission_of_an_unknown_kind_or_a_missing_name_stops_start_up_naming_the_file(string file, string text, string named)
    {
        using var folder = new ConfigFolderCopy();
        folder.Write(file, text);

        var error = Assert.Throws<ConfigLoadException>(() => ConfigLibrary.Load(folder.Path));

        Assert.Equal(named, error.File);
    }
}
