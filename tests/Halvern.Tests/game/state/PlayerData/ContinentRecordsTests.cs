/*
 * Covers how a continent's saved record is created, read, repaired and written. Most tests launch
 * a game, create continents, put a record as text under its "CD[id]" setting, and then start the
 * player data, which loads the continents that exist by then. The current record is compared with
 * the expected values and the setting with the serialised record, since some repairs are written
 * back at once and others wait for the next save. The order matters: settings, continents and
 * configuration switches must be in place before the player data starts.
 */
using Halvern.AppManagers;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.PlayerData;

public sealed class ContinentRecordsTests : PlayerDataTestBase
{
    [Fact]
    public void A_continent_without_a_record_gets_a_new_one_that_is_not_saved_yet()
    {
        var game = Launch();
        // The test layout has two cities per area, so three areas give the six cities expected
        // below.
        var continent = TestContinent.Create(4, areas: 3, regions: 2);

        var data = StartPlayerData();

        var record = data.CCData;
        Assert.Equal(4, record.ContinentId);
        Assert.Equal(Core.StartMoney, record.Money);
        Assert.Equal(0, record.LastUnlockedArea);
        Assert.Equal([true, false, false], record.AreasData!.Select(a => a.Unlocked));
        Assert.Equal(0, record.AreasData![0].UnlockedAtLevel);
        Assert.Equal([true, false], record.RegionsData!.Select(r => r.Unlocked));
        Assert.Equal(0, record.RegionsData![0].UnlockedAreasCount);
        Assert.Equal(1, record.UnlockedAreasCount);
        Assert.Equal(6, record.CitiesData!.Length);
        Assert.Equal([0, -1, -1, -1, -1, -1, -1, -1, -1], record.CarsMergeFieldState!);
        Assert.Equal([0, -1, -1, -1, -1, -1, -1, -1, -1], record.TrainsMergeFieldState!);
        Assert.Equal([0, -1, -1, -1, -1, -1, -1, -1, -1], record.PlanesMergeFieldState!);
        Assert.Equal(GameClock.Now, record.LastActiveTime);
        // A new record exists in memory alone until something saves it.
        Assert.False(game.Settings.HasKey("CD[4]"));
        Assert.Equal((4, Core.StartMoney), (data.GetSimplifiedContinentData(continent)!.ContinentId, data.GetSimplifiedContinentData(continent)!.Money));
    }

    [Fact]
    public void A_continent_without_regions_unlocks_only_its_start_area()
    {
        Launch();
        TestContinent.Create(1, areas: 2, regions: 0);

        var record = StartPlayerData().CCData;

        Assert.Empty(record.RegionsData!);
        // The count of unlocked areas stays at 0 although area 0 is unlocked, in contrast to the
        // count of 1 for a layout with regions.
        Assert.Equal(0, record.UnlockedAreasCount);
        Assert.True(record.AreasData![0].Unlocked);
    }

    [Fact]
    public void Every_playable_continent_is_loaded_and_the_last_one_is_current_while_coming_soon_ones_get_an_empty_summary()
    {
        var game = Launch();
        var first = TestContinent.Create(1);
        var soon = TestContinent.Create(9, comingSoon: true);
        var hidden = TestContinent.Create(2, active: false);
        // A played record is planted for the coming-soon continent to show that its summary
        // ignores storage and stays empty.
        game.Settings.SetString("CD[9]", Stored(Played(new ContinentSaveData(9, 3, 6, 2), level: 5)));

        var data = StartPlayerData();

        // An inactive continent still counts as playable, so the last one created becomes current.
        // The coming-soon one is passed over.
        Assert.Equal(2, data.CCData.ContinentId);
        Assert.Equal(Core.StartMoney, data.GetSimplifiedContinentData(first)!.Money);
        Assert.Equal(Core.StartMoney, data.GetSimplifiedContinentData(hidden)!.Money);
        var summary = data.GetSimplifiedContinentData(soon)!;
        Assert.Equal((0, 0, 0.0, 0), (summary.ContinentId, summary.Level, summary.Money, summary.ConnectedCitiesCount));
        // The two playable continents have new, unsaved records, so the planted one is the only
        // record found in storage.
        Assert.Equal([9], data.LoadAllSavedContinentsData().Select(r => r.ContinentId));
    }

    [Fact]
    public void A_stored_record_is_read_back_and_made_current()
    {
        var game = Launch();
        var continent = TestContinent.Create(3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 4);
        stored.RoadsData.Add(new RoadSaveData(1, 0, 1));
        stored.CitiesData![0].Grade = 2;
        stored.CitiesData[1].Grade = 1;
        stored.ConnectedCitiesCount = 2;
        // Loading can give back a missing area charge. A positive charge is left alone, which
        // keeps that rule from altering the record in tests about something else.
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored));

        var data = StartPlayerData();

        // Comparing the serialised text checks all the stored fields together.
        Assert.Equal(Stored(stored), Stored(data.CCData));
        Assert.Equal(4, data.GetSimplifiedContinentData(continent)!.Level);
        Assert.Equal(4, data.TotalLevelsGained.Value);
        data.LoadContinentData(continent);
        Assert.Equal(Stored(stored), Stored(data.CCData));
    }

    [Fact]
    public void A_record_never_launched_with_area_zero_last_unlocked_is_started_afresh_and_saved()
    {
        var game = Launch();
        TestContinent.Create(3);
        // WasLaunchedBefore is left unset while area 0 is the last unlocked. That pair makes the
        // load discard the record, including its money and level, and save the new one at once.
        var stored = new ContinentSaveData(3, 3, 6, 2) { LastUnlockedArea = 0, Money = 5000, Level = 2 };
        game.Settings.SetString("CD[3]", Stored(stored));

        var record = StartPlayerData().CCData;

        Assert.Equal((Core.StartMoney, 0), (record.Money, record.Level));
        Assert.Equal([true, false, false], record.AreasData!.Select(a => a.Unlocked));
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void Area_levels_counted_from_one_are_lowered_once_and_reach_storage_with_the_next_save()
    {
        var game = Launch();
        var continent = TestContinent.Create(3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 1);
        // The stored levels are 1, 5 and 2. The unlocked areas 0 and 2 drop by one to 0 and 1,
        // while area 1 is locked and keeps its 5.
        stored.AreasData![0].UnlockedAtLevel = 1;
        stored.AreasData[2].Unlocked = true;
        stored.AreasData[2].UnlockedAtLevel = 2;
        stored.AreasData[1].UnlockedAtLevel = 5;
        stored.CanUnlockNewAreasCount.Value = 1;
        var text = Stored(stored);
        game.Settings.SetString("CD[3]", text);

        var data = StartPlayerData();

        Assert.Equal([0, 5, 1], data.CCData.AreasData!.Select(a => a.UnlockedAtLevel));
        // This repair does not write to storage by itself, so the old text stays until the save
        // below.
        Assert.Equal(text, game.Settings.GetString("CD[3]"));
        data.SaveContinentData();
        data.LoadContinentData(continent);
        // Loading the corrected record must not lower it again, or area 2 would fall from 1 to 0.
        Assert.Equal([0, 5, 1], data.CCData.AreasData!.Select(a => a.UnlockedAtLevel));
    }

    [Fact]
    public void A_record_of_a_continent_whose_layout_grew_is_lengthened_with_fresh_entries_and_saved()
    {
        var game = Launch();
        // The layout now has five areas, ten cities and three regions, against the stored three,
        // six and two.
        var continent = TestContinent.Create(3, areas: 5, regions: 3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 2);
        // A grade on the last stored city and an unlocked last area show that old entries keep
        // their index and new ones are added behind them.
        stored.CitiesData![5].Grade = 3;
        stored.AreasData![2].Unlocked = true;
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored));

        var record = StartPlayerData().CCData;

        Assert.Equal(5, record.AreasData!.Length);
        Assert.Equal([true, false, true, false, false], record.AreasData.Select(a => a.Unlocked));
        Assert.Equal(10, record.CitiesData!.Length);
        Assert.Equal(3, record.CitiesData[5].Grade);
        Assert.Equal(3, record.RegionsData!.Length);
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void A_record_of_a_continent_whose_layout_shrank_keeps_its_longer_arrays()
    {
        var game = Launch();
        TestContinent.Create(3, areas: 2, regions: 1);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 1);
        stored.CanUnlockNewAreasCount.Value = 1;
        var text = Stored(stored);
        game.Settings.SetString("CD[3]", text);

        var record = StartPlayerData().CCData;

        // Surplus entries are kept, not cut off, and since nothing changed the stored text is not
        // rewritten.
        Assert.Equal((3, 6, 2), (record.AreasData!.Length, record.CitiesData!.Length, record.RegionsData!.Length));
        Assert.Equal(text, game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void The_template_sets_the_lengths_of_areas_and_cities()
    {
        var game = Launch();
        var continent = TestContinent.Create(3, areas: 3);
        // The template asks for four areas and nine cities where the layout has three and six, and
        // the template's numbers win.
        continent.SaveDataFormat = new ContinentSaveData(3, 4, 9, 2);
        game.Settings.SetString("CD[3]", Stored(Played(new ContinentSaveData(3, 3, 6, 2), level: 1)));

        var record = StartPlayerData().CCData;

        Assert.Equal((4, 9), (record.AreasData!.Length, record.CitiesData!.Length));
    }

    [Fact]
    public void A_record_from_before_regions_existed_gets_one_locked_entry_per_region_and_is_saved()
    {
        var game = Launch();
        TestContinent.Create(3, regions: 2);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 1);
        stored.RegionsData = null;
        stored.CanUnlockNewAreasCount.Value = 1;
        // Removes the property from the text entirely, comma included, so that the record is still
        // valid JSON but has no regions at all.
        game.Settings.SetString("CD[3]", RecordJson.Serialize(stored).Replace(",\"RegionsData\":null", string.Empty, StringComparison.Ordinal));

        var record = StartPlayerData().CCData;

        // The added entries are all locked, even though the start area is unlocked in this record.
        Assert.Equal([false, false], record.RegionsData!.Select(r => r.Unlocked));
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    /// <summary>
    /// The three rows cover a board that is too short, one that is null and one whose property is
    /// absent.
    /// </summary>
    [Theory]
    [InlineData("\"CarsMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1]", "\"CarsMergeFieldState\":[3,2]")]
    [InlineData("\"TrainsMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1]", "\"TrainsMergeFieldState\":null")]
    [InlineData(",\"PlanesMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1]", "")]
    public void A_missing_or_short_merge_board_is_replaced_by_a_new_one_and_saved(string board, string damaged)
    {
        var game = Launch();
        TestContinent.Create(3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 1);
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored).Replace(board, damaged, StringComparison.Ordinal));

        var record = StartPlayerData().CCData;

        // The undamaged record held new boards, so a correct repair gives back exactly its text.
        Assert.Equal(Stored(stored), Stored(record));
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void Holes_in_the_arrays_and_roads_are_filled_or_dropped_and_a_record_under_another_id_takes_its_key()
    {
        var game = Launch();
        TestContinent.Create(3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 1);
        stored.CanUnlockNewAreasCount.Value = 1;
        stored.RoadsData.Add(new RoadSaveData(1, 0, 1));
        // The damage is made in the text: a wrong continent id, a null road before the real one
        // and a null city before the six real ones.
        var text = Stored(stored)
            .Replace("\"ContinentId\":3", "\"ContinentId\":8", StringComparison.Ordinal)
            .Replace("\"RoadsData\":[", "\"RoadsData\":[null,", StringComparison.Ordinal)
            .Replace("\"CitiesData\":[", "\"CitiesData\":[null,", StringComparison.Ordinal);
        game.Settings.SetString("CD[3]", text);

        var record = StartPlayerData().CCData;

        Assert.Equal(3, record.ContinentId);
        // A null road is dropped, because roads form a plain list. A null city is replaced by a
        // new entry instead, since cities are found by index, so the array has seven entries.
        Assert.Single(record.RoadsData);
        Assert.Equal(7, record.CitiesData!.Length);
        Assert.All(record.CitiesData, city => Assert.NotNull(city));
        // The key the record was read from decides its id. The 8 inside the text is corrected to 3
        // and no second key appears.
        Assert.False(game.Settings.HasKey("CD[8]"));
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void A_record_with_every_city_connected_loads_as_completed_and_is_saved()
    {
        var game = Launch();
        var continent = TestContinent.Create(3);
        // Five cities remain in the layout while the record's array has six entries. Completion is
        // measured against the layout, so five connected cities are enough.
        TestContinent.KeepCities(continent, 5);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 3);
        stored.ConnectedCitiesCount = 5;
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored));

        var record = StartPlayerData().CCData;

        Assert.True(record.Completed);
        Assert.Equal(Stored(record), game.Settings.GetString("CD[3]"));
    }

    [Fact]
    public void A_continent_without_cities_is_never_completed()
    {
        var game = Launch();
        var continent = TestContinent.Create(3);
        // With no cities, the record's zero connected cities would equal the city count, and that
        // match must not count as completion.
        TestContinent.KeepCities(continent, 0);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 3);
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored));

        Assert.False(StartPlayerData().CCData.Completed);
    }

    /// <summary>
    /// Two capitals at the required grade 2 turn a charge of 0 into 1, and one capital at grade 1
    /// prevents it. Nothing is given with the rule switched off. An existing charge of 2 is neither
    /// raised nor lowered, and -1 becomes 1, so the charge is set and not added to.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, 2, 1)]
    [InlineData(true, 0, 2, 1, 0)]
    [InlineData(true, 0, 1, 2, 0)]
    [InlineData(false, 0, 2, 2, 0)]
    [InlineData(true, 2, 2, 2, 2)]
    [InlineData(true, -1, 3, 3, 1)]
    public void An_area_charge_is_given_back_when_every_unlocked_capital_is_upgraded_enough(
        bool useCapitals, int charge, int firstCapitalGrade, int secondCapitalGrade, int expected)
    {
        var game = Launch();
        Core.UseCapitalLevelForStateUnlock = useCapitals;
        Core.CapitaLevelToOpenNextState = 2;
        TestContinent.Create(3, areas: 3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 2);
        // Areas 0 and 1 are now unlocked, and area 2 stays locked so that there is still something
        // to spend a charge on.
        stored.AreasData![1].Unlocked = true;
        stored.CitiesData![0].Grade = firstCapitalGrade;
        stored.CitiesData[2].Grade = secondCapitalGrade;
        // City 1 is not a capital, so its grade of 0 must not hold the charge back. The capitals
        // of the two unlocked areas are cities 0 and 2.
        stored.CitiesData[1].Grade = 0;
        stored.CanUnlockNewAreasCount.Value = charge;
        var text = Stored(stored);
        game.Settings.SetString("CD[3]", text);

        var record = StartPlayerData().CCData;

        Assert.Equal(expected, record.CanUnlockNewAreasCount.Value);
        // The stored text changes just in the rows where the charge does.
        Assert.Equal(expected != charge, game.Settings.GetString("CD[3]") != text);
    }

    [Fact]
    public void No_charge_is_given_when_every_area_is_unlocked_or_no_capital_counts()
    {
        var game = Launch();
        var continent = TestContinent.Create(3, areas: 2);
        var all = Played(new ContinentSaveData(3, 2, 4, 2), level: 2);
        // Both areas are unlocked and both capitals are well graded, which leaves no area that a
        // charge could open.
        all.AreasData![1].Unlocked = true;
        all.CitiesData![0].Grade = 3;
        all.CitiesData[2].Grade = 3;
        game.Settings.SetString("CD[3]", Stored(all));
        var data = StartPlayerData();
        Assert.Equal(0, data.CCData.CanUnlockNewAreasCount.Value);

        // With every capital removed, a test of "all capitals are good enough" would hold for an
        // empty set. No charge may come from that.
        foreach (var area in TestContinent.Areas(continent))
        {
            area.Cities.RemoveAll(city => city.IsCapital);
        }

        // One area is locked again, so the lack of an area to open can no longer be the reason why
        // no charge is given.
        all.AreasData[1].Unlocked = false;
        game.Settings.SetString("CD[3]", Stored(all));
        data.LoadContinentData(continent);
        Assert.Equal(0, data.CCData.CanUnlockNewAreasCount.Value);
    }

    [Fact]
    public void Saving_in_play_refreshes_the_last_active_time_and_saving_in_selection_keeps_it()
    {
        var game = Launch();
        var continent = TestContinent.Create(3);
        var data = StartPlayerData();
        var before = GameClock.Now;
        data.CCData.LastActiveTime = before;
        data.CCData.Money = 777;
        // The clock moves on ten minutes, so a refreshed time can be told from a kept one.
        Device.Clock.Advance(TimeSpan.FromMinutes(10));

        // During selection the money is still saved and reaches the summary, while the last active
        // time stays at its earlier value.
        Mode!.CurrentGameMode.Value = GameMode.ContinentSelection;
        data.SaveContinentData();
        Assert.Equal(before, RecordJson.Deserialize<ContinentSaveData>(game.Settings.GetString("CD[3]"))!.LastActiveTime);
        Assert.Equal(777, data.GetSimplifiedContinentData(continent)!.Money);

        // The same call in play stamps the current time on both the stored record and the summary.
        Mode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        data.SaveContinentData();
        Assert.Equal(before.AddMinutes(10), RecordJson.Deserialize<ContinentSaveData>(game.Settings.GetString("CD[3]"))!.LastActiveTime);
        Assert.Equal(before.AddMinutes(10), data.GetSimplifiedContinentData(continent)!.LastActiveTime);
    }

    [Fact]
    public void Without_a_game_mode_a_save_counts_as_play_and_the_placeholder_is_never_saved()
    {
        var game = Launch();
        // No continent was created, so the current record is the placeholder, and saving it must
        // leave no "CD[-1]" key behind.
        var data = StartPlayerData(withGameMode: false);
        Assert.Equal(MData.NO_CONTINENT_ID, data.CCData.ContinentId);

        data.SaveContinentData();
        Assert.False(game.Settings.HasKey("CD[-1]"));

        var record = new ContinentSaveData(6, 1, 1, 0);
        // The time is set a day back, so finding the present time in storage proves that the save
        // refreshed it without a game mode.
        record.LastActiveTime = GameClock.Now.AddDays(-1);
        data.SaveContinentData(record);
        Assert.Equal(GameClock.Now, RecordJson.Deserialize<ContinentSaveData>(game.Settings.GetString("CD[6]"))!.LastActiveTime);
    }

    [Fact]
    public void The_saved_records_are_listed_as_stored_without_repairs()
    {
        var game = Launch();
        TestContinent.Create(1);
        TestContinent.Create(2);
        TestContinent.Create(5);
        var old = new ContinentSaveData(2, 1, 1, 0) { WasLaunchedBefore = true, LastUnlockedArea = 0, Level = 7 };
        game.Settings.SetString("CD[2]", Stored(old));
        game.Settings.SetString("CD[5]", "{broken");
        var data = StartPlayerData();
        // Starting the player data lengthens and saves the one-area record to fit its continent.
        // The old text is put back so that the listing meets a record still in need of repair.
        game.Settings.SetString("CD[2]", Stored(old));

        var records = data.LoadAllSavedContinentsData();

        // Continent 1 has nothing stored, and the unreadable text of continent 5 is skipped
        // without an exception, which leaves the record of continent 2.
        Assert.Equal([2], records.Select(r => r.ContinentId));
        Assert.Single(records[0].AreasData!);
        Assert.Equal(5, data.CCData.ContinentId);
    }

    [Fact]
    public void Opening_all_of_the_map_maxes_the_record_and_the_crystals()
    {
        Launch();
        // The switch and the maximum grade must be set before the player data starts, because the
        // record is maxed while it loads.
        Dev.OpenAllCountry = true;
        Core.MaxCityLevel = 3;
        TestContinent.Create(3, areas: 3);

        var data = StartPlayerData();

        var record = data.CCData;
        Assert.Equal(999, record.Keys);
        Assert.Equal(6, record.ConnectedCitiesCount);
        Assert.Equal(100, data.TotalLevelsGained.Value);
        Assert.Equal(99999, data.Crystals.Value);
        Assert.All(record.RegionsData!, r => Assert.True(r.Unlocked));
        Assert.All(record.CitiesData!, c => Assert.Equal(3, c.Grade));
        // Each area's level is its index plus one.
        Assert.Equal([1, 2, 3], record.AreasData!.Select(a => a.UnlockedAtLevel));
        // Each city is joined to as many as four cities before it, nearest first. City 5 gets
        // roads from 4, 3, 2 and 1 but not from 0, so six cities give 14 roads and not all 15
        // possible pairs.
        Assert.Equal(
            ["0-1", "1-2", "0-2", "2-3", "1-3", "0-3", "3-4", "2-4", "1-4", "0-4", "4-5", "3-5", "2-5", "1-5"],
            record.RoadsData.Select(r => r.City1 + "-" + r.City2));
        Assert.All(record.RoadsData, r => Assert.Equal(3, r.Grade));
    }

    [Fact]
    public void Maxed_vehicles_and_a_head_start_follow_their_switches()
    {
        Launch();
        Dev.UpgradeCarsToMax = true;
        Dev.GiveHeadStart = true;
        var merge = Library.Get<Halvern.Configs.CarsMergeMetaConfig>();
        // Vehicle levels count from zero, so a maximum of 12 becomes 11 in the records. Trains and
        // planes are expected to reach the same 11 and 63 although this is the one asset changed
        // here.
        merge.MaxCarLevel = 12;
        merge.SpawnsTotalCount = 63;
        TestContinent.Create(3);

        var data = StartPlayerData();

        var record = data.CCData;
        Assert.Equal([11, -1, -1, -1, -1, -1, -1, -1, -1], record.CarsMergeFieldState!);
        Assert.Equal([11, -1, -1, -1, -1, -1, -1, -1, -1], record.PlanesMergeFieldState!);
        Assert.Equal((11, 11, 11), (record.CarsCurrentLevel, record.TrainsCurrentLevel, record.PlanesCurrentLevel));
        Assert.Equal((63, 63, 63), (record.CarsMergeSpawnedCount, record.TrainsMergeSpawnedCount, record.PlanesMergeSpawnedCount));
        // The head start raises money to a million, and the level and the area charge to 10 each.
        Assert.Equal(1_000_000, record.Money);
        Assert.Equal(10, record.Level);
        Assert.Equal(10, record.CanUnlockNewAreasCount.Value);
        Assert.Equal(1000, data.Crystals.Value);
    }

    [Fact]
    public void A_head_start_leaves_more_money_and_higher_levels_as_they_are()
    {
        var game = Launch();
        Dev.GiveHeadStart = true;
        // Crystals have a setting of their own, outside the continent's record, and it must be
        // written before the player data reads it.
        game.Settings.SetInt("Crystals", 5000);
        TestContinent.Create(3);
        var stored = Played(new ContinentSaveData(3, 3, 6, 2), level: 12);
        stored.Money = 2e6;
        stored.CanUnlockNewAreasCount.Value = 1;
        game.Settings.SetString("CD[3]", Stored(stored));

        var data = StartPlayerData();

        // The head start works as a lower limit: 2 million, level 12 and 5000 crystals already
        // exceed its million, 10 and 1000. The charge also stays at 1, since no levels were added.
        Assert.Equal((2e6, 12, 1, 5000), (data.CCData.Money, data.CCData.Level, data.CCData.CanUnlockNewAreasCount.Value, data.Crystals.Value));
    }

    [Fact]
    public void A_continent_without_a_start_area_logs_an_error_and_starts_with_nothing_unlocked()
    {
        Launch();
        var continent = TestContinent.Create(3);
        // Clearing the start area after creation leaves a layout of normal size in which no area
        // can be unlocked first. Loading must report that and carry on, with -1 as the last
        // unlocked area.
        continent.StartArea = null;

        var record = StartPlayerData().CCData;

        Assert.All(record.AreasData!, a => Assert.False(a.Unlocked));
        Assert.Equal(-1, record.LastUnlockedArea);
        Assert.Contains("[MData]: continent 3 has no start area within its 3 areas", Errors());
    }

    /// <summary>
    /// Gives the same text that a save puts into the settings, so it serves both to plant records
    /// and to compare them.
    /// </summary>
    internal static string Stored(ContinentSaveData record) => RecordJson.Serialize(record);

    /// <summary>A record as play leaves it: launched, the start area and its region unlocked.</summary>
    internal static ContinentSaveData Played(ContinentSaveData record, int level)
    {
        // Without this flag a record whose last unlocked area is 0 would be replaced by a new one
        // on loading.
        record.WasLaunchedBefore = true;
        record.Level = level;
        record.LastUnlockedArea = 0;
        record.UnlockedAreasCount = 1;
        // The record needs at least one area and one region, as the first entry of each array is
        // unlocked here.
        record.AreasData![0].Unlocked = true;
        record.RegionsData![0].Unlocked = true;
        // A fixed time keeps the serialised text the same from one run to the next.
        record.LastActiveTime = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        return record;
    }
}
