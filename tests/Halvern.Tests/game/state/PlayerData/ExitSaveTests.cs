/*
 * Checks when the player data is saved as the game is left, and that the saved state comes back
 * complete. The tests create continents, start MData through the base class, change values in
 * memory and send the host a pause, focus or quit signal. They then launch again and compare the
 * newly loaded data with the old. Continents have to be created again before each start of the
 * player data, as the records are loaded against them. The IsNotFirstLaunch key serves as the sign
 * that a save took place.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.PlayerData;

public sealed class ExitSaveTests : PlayerDataTestBase
{
    /// <summary>
    /// These names are matched in Leave, where a name it does not know counts as quitting; a new
    /// way out needs a case there as well.
    /// </summary>
    public static TheoryData<string> Exits => new() { "pause", "focus lost", "quit" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_the_game_saves_the_clock_the_session_end_and_every_record(string exit)
    {
        var game = Launch();
        TestContinent.Create(3);
        var data = StartPlayerData();
        var anchorBefore = game.Settings.GetString(GameClock.CLOCK_STATE_PREFS_KEY);
        // Moving the clock makes the clock state saved on leaving differ from anchorBefore;
        // without it the NotEqual check below would have nothing to show.
        Device.Clock.Advance(TimeSpan.FromMinutes(3));
        data.CCData.WasLaunchedBefore = true;
        data.CCData.Money = 1234;
        data.DailyMissionsData!.Points = 11;
        data.WeeklyMissionsData!.Points = 22;
        data.GachaSD.ItemsData[0].Level = 4;
        data.RaceEventSD.EventStartedCount = 6;
        data.ChainOfferSD.OfferShownCount = 7;
        data.DailyRewardCurrentWeekData!.FirstDay = 15;

        Leave(game, exit);

        var store = game.Settings;
        Assert.Equal(1, store.GetInt("IsNotFirstLaunch"));
        Assert.NotEqual(anchorBefore, store.GetString(GameClock.CLOCK_STATE_PREFS_KEY));
        // Exact equality works because the test clock is moved by hand and stands still between
        // the save and this check.
        Assert.Equal(GameClock.Now, data.LastSessionEndTime.Value);
        Launch(TimeSpan.FromMinutes(20));
        TestContinent.Create(3);
        var again = StartPlayerData();
        Assert.Equal(1234, again.CCData.Money);
        Assert.Equal((11, 22), (again.DailyMissionsData!.Points, again.WeeklyMissionsData!.Points));
        Assert.Equal(4, again.GachaSD.ItemsData[0].Level);
        Assert.Equal(6, again.RaceEventSD.EventStartedCount);
        Assert.Equal(7, again.ChainOfferSD.OfferShownCount);
        // The week is checked in its stored text, where FirstDay is the first member, so the
        // prefix is enough to recognise it.
        Assert.StartsWith("{\"FirstDay\":15,", Game.Settings.GetString("DailyRewardsData"), StringComparison.Ordinal);
        // Twenty minutes away are 20 * 60 = 1200 seconds, counted from the session end that
        // leaving stored.
        Assert.Equal(1200, again.OfflineTimeInSeconds);
    }

    [Fact]
    public void Coming_back_to_the_game_saves_nothing()
    {
        var game = Launch();
        TestContinent.Create(3);
        var data = StartPlayerData();
        data.CCData.WasLaunchedBefore = true;
        data.CCData.Money = 999;
        data.RaceEventSD.EventStartedCount = 4;

        // The same two signals as for leaving, but with the opposite values: resuming and gaining
        // focus must not trigger a save.
        game.Host.Pause(false);
        game.Host.Focus(true);

        Assert.False(game.Settings.HasKey("IsNotFirstLaunch"));
        Launch();
        TestContinent.Create(3);
        var again = StartPlayerData();
        // The changes lived only in memory, so the next start shows the start money instead of 999
        // and no started race events.
        Assert.Equal(Core.StartMoney, again.CCData.Money);
        Assert.Equal(0, again.RaceEventSD.EventStartedCount);
    }

    [Fact]
    public void Leaving_before_the_player_data_has_started_saves_nothing()
    {
        var game = Launch();
        // MData is added while lifecycle calls are deferred and is not started afterwards, so the
        // pause meets a manager that exists but has loaded nothing. Saving then would store empty
        // data over the player's.
        using (game.Host.Scenes.DeferLifecycle())
        {
            new Engine.Scenes.SceneObject("MData").AddComponent<MData>();
        }

        game.Host.Pause(true);

        Assert.False(game.Settings.HasKey("IsNotFirstLaunch"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_player_state_of_several_continents_features_and_currencies_survives_a_restart()
    {
        var game = Launch();
        var europe = TestContinent.Create(1, areas: 3);
        var asia = TestContinent.Create(2, areas: 4, regions: 3);
        // A continent that is only announced has no record of its own; the list of saved
        // continents further down must be 1 and 2.
        TestContinent.Create(9, comingSoon: true);
        var data = StartPlayerData();

        data.LoadContinentData(europe);
        data.CCData.WasLaunchedBefore = true;
        data.CCData.Money = 5.25e9;
        data.CCData.Level = 7;
        data.CCData.Keys = 2;
        data.CCData.CurrentLevelProgress = 0.5;
        data.CCData.RoadsData.Add(new RoadSaveData(1, 0, 1));
        data.CCData.CitiesData![1].Grade = 3;
        data.CCData.AreasData![1].Unlocked = true;
        data.CCData.AreasData[1].UnlockedAtLevel = 1;
        data.CCData.AreasData[2].UnlockedDate = GameClock.Now;
        data.CCData.CanUnlockNewAreasCount.Value = 2;
        data.CCData.CarsMergeFieldState![3] = 5;
        // CCData holds one continent at a time, so Europe's record is stored before Asia's takes
        // its place.
        data.SaveContinentData();
        data.LoadContinentData(asia);
        // Asia is not saved by hand; its record has to be written by quitting.
        data.CCData.WasLaunchedBefore = true;
        data.CCData.Money = 42;
        data.CCData.RegionsData![2].Unlocked = true;
        // Makes the next start load Asia, which is why CCData is expected to be continent 2 there.
        data.LastSelectedContinent.Value = 2;
        data.TotalLevelsGained.Value = 9;
        data.Crystals.Value = 150;
        data.AddSkipIt(3);
        data.SlotTickets.Value = 8;
        data.TotalPlaytime.Value = 4000;
        data.RoadTutorialCompleted.Value = true;
        data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        data.SpeedBoosterActiveTimer.Value = 30.5f;
        data.GachaSD.ItemsData[2] = new GachaItemData { Level = 3, AvailableCardsCount = 2, IsNew = true };
        data.RaceEventSD.RaceStartTime = GameClock.Now;
        data.RaceEventSD.RacersData = [new RacerData { Name = "Cleo", CurrentPoints = 12 }];
        data.ChainOfferSD.RewardsData = [new OfferRewardData { IsReceived = true }];
        data.CashShopUnlockData.CitySkins[CashShopItemType.CitySkinTwo] = true;
        data.SaveCashShopUnlockData();
        data.DailyMissionsData!.MissionRewardClaimed![1] = true;
        // Taken before quitting, while the old data is still in memory. Comparing serialized text
        // covers each member that gets stored, including those this test leaves untouched.
        var records = Texts(data);
        var values = Values(data);
        // Kept because the next launch moves the clock on by two hours, while the stored dates
        // must remain at this moment.
        var now = GameClock.Now;

        game.Host.Quit();
        Launch(TimeSpan.FromHours(2));
        TestContinent.Create(1, areas: 3);
        TestContinent.Create(2, areas: 4, regions: 3);
        TestContinent.Create(9, comingSoon: true);
        var again = StartPlayerData();

        Assert.Equal(values, Values(again));
        Assert.Equal(2, again.CCData.ContinentId);
        Assert.Equal(records, Texts(again));
        Assert.Equal([1, 2], again.LoadAllSavedContinentsData().Select(r => r.ContinentId));
        var europeRecord = again.LoadAllSavedContinentsData()[0];
        // Europe is not the current continent after the restart, so its values are read from the
        // list of saved records.
        Assert.Equal((5.25e9, 7, 2, 0.5, 2), (europeRecord.Money, europeRecord.Level, europeRecord.Keys, europeRecord.CurrentLevelProgress, europeRecord.CanUnlockNewAreasCount.Value));
        Assert.Equal(now, europeRecord.AreasData![2].UnlockedDate);
        Assert.Equal(now, again.RaceEventSD.RaceStartTime.Value);
        // Two hours are 2 * 3600 = 7200 seconds.
        Assert.Equal(7200, again.OfflineTimeInSeconds);
        Assert.Empty(Errors());
    }

    private static void Leave(TestHost game, string exit)
    {
        switch (exit)
        {
            case "pause":
                game.Host.Pause(true);
                break;
            case "focus lost":
                game.Host.Focus(false);
                break;
            default:
                game.Host.Quit();
                break;
        }
    }

    /// <summary>
    /// Records are turned into text so that two separate instances compare by content. A record
    /// added to the player data is covered by the restart test only once it is listed here.
    /// </summary>
    private static string[] Texts(MData data) =>
    [
        RecordJson.Serialize(data.CCData), RecordJson.Serialize(data.GachaSD), RecordJson.Serialize(data.RaceEventSD),
        RecordJson.Serialize(data.ChainOfferSD), RecordJson.Serialize(data.CashShopUnlockData), RecordJson.Serialize(data.DailyMissionsData),
        RecordJson.Serialize(data.WeeklyMissionsData),
    ];

    /// <summary>
    /// Boxed into one array, so values of different types are compared one by one in a fixed order.
    /// LastSessionEndTime could not be listed, because leaving the game rewrites it.
    /// </summary>
    private static object[] Values(MData data) =>
    [
        data.UserId.Value, data.LastSelectedContinent.Value, data.TotalLevelsGained.Value, data.Crystals.Value, data.SkipIts.Value,
        data.TotalEarnedSkipItsCount.Value, data.SlotTickets.Value, data.TotalPlaytime.Value, data.RoadTutorialCompleted.Value,
        data.StarterPackOfferStatus.Value, data.SpeedBoosterActiveTimer.Value, data.FirstLaunch.Value,
    ];
}
