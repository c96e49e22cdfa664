/*
 * Plants damaged values in the settings or the fake cloud store of a test game, starts it and
 * checks what the player gets and which warnings are logged. Plain settings are set before the
 * first launch. The continent record tests launch once to obtain a real record, quit, damage its
 * text and launch again. Nearly the whole game runs in these tests, so managers are looked up
 * afresh after each restart. The tests end in AssertHealthyRestart, which shows that the repair
 * was stored and not just made in memory.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Halvern.AppManagers;
using Halvern.Utilities;
using Microsoft.Data.Sqlite;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>Damaged stored values and cloud saves, met by the started game; the start after the mended one is healthy.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>
    /// The continent a new game opens on. Its record is the one the tests damage, and it is also
    /// the fallback expected when the configured start continent is not on the map either.
    /// </summary>
    private const int StartContinent = 0;

    /// <summary>
    /// Values below 1 are held to day 1 and values above the last day to DailyRewardWeeks.LastDay;
    /// a stored -5, for example, loads as 1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, DailyRewardWeeks.LastDay)]
    [InlineData(int.MinValue, 1)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    public void A_daily_reward_day_out_of_range_is_held_to_the_days_a_week_can_have(int stored, int day)
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt("DailyRewardCurrentDay", stored);

        Launch(t);

        var data = Managers.Resolve<MData>()!;
        Assert.Equal(day, data.DailyRewardCurrentDay.Value);
        // The week has to be chosen from the held day. Its first day is therefore compared with
        // FirstDayOf of that day and not of the stored number.
        Assert.Equal(DailyRewardWeeks.FirstDayOf(day), data.DailyRewardCurrentWeekData!.FirstDay);
        // The whole list is compared, so a second warning from any other part of the start would
        // fail the test too.
        Assert.Equal([$"[MData]: the stored DailyRewardCurrentDay {stored} is out of its range; {day} is used"], t.Messages(LogLevel.Warning));
        AssertHealthyRestart(t);
        Assert.Equal(day, Managers.Resolve<MData>()!.DailyRewardCurrentDay.Value);
    }

    [Fact]
    public void A_cloud_save_with_a_day_beyond_every_week_starts_the_game_on_the_last_day()
    {
        using var t = new TestHost(fakeServices: true);
        // The day is int.MaxValue. The 3 gained levels exceed those of the new local game, and
        // finding them after the launch shows that the day came from the cloud save as well.
        Cloud(t, """{"TotalLevelsGained":3,"TotalPlaytime":60,"DailyRewardCurrentDay":2147483647}""");

        Launch(t);

        Assert.Equal((3, DailyRewardWeeks.LastDay), (Managers.Resolve<MData>()!.TotalLevelsGained.Value, Managers.Resolve<MData>()!.DailyRewardCurrentDay.Value));
        AssertHealthyRestart(t);
    }

    /// <summary>
    /// Continent 77 is unknown in both cases. With 2 configured as the start, continent 2 is
    /// launched; 99 is unknown too, so the choice falls through to the first playable continent, 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(99, StartContinent)]
    public void A_stored_continent_that_is_not_on_the_map_gives_way_to_the_start_continent_or_the_first_playable(int startContinentId, int launched)
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt("LastSelectedContinent", 77);
        t.StartGame();
        // Launch cannot be used here: the start continent has to be changed after MConfig exists
        // but before the launch step picks a continent, so the run is split in two.
        t.RunUntil(() => Managers.Resolve<MConfig>() != null);
        Managers.Resolve<MConfig>()!.Core.StartContinentId = startContinentId;
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

        Assert.Equal(launched, Managers.Resolve<MMeta>()!.CurrentContinent.Value!.UniqueID);
        Assert.Equal(launched, Managers.Resolve<MData>()!.LastSelectedContinent.Value);
        Assert.Equal([$"<b>[OnGameLaunchOperation]:</b> No continent with target ID 77 was found: there is no continent file \"continent-77.json\"; continent {launched} is launched instead"], t.Messages(LogLevel.Warning));
        // Only containment is checked, because the log also holds the errors about remote
        // configuration values.
        Assert.Contains("<b>[OnGameLaunchOperation]:</b> No continent with target ID was found!", t.Messages(LogLevel.Error));
        AssertHealthyRestart(t);
        // The replacement was kept as the last selection, so the second start goes straight to it
        // and does not look for 77 again.
        Assert.Equal(launched, Managers.Resolve<MMeta>()!.CurrentContinent.Value!.UniqueID);
    }

    [Fact]
    public void A_cloud_save_with_more_progress_leaves_the_devices_values_for_the_members_it_lacks()
    {
        using var t = new TestHost(fakeServices: true);
        t.Settings.SetInt("UserId", 4321);
        t.Settings.SetInt("Crystals", 77);
        t.Settings.SetInt("TotalLevelsGained", 1);
        t.Settings.SetInt("SlotTickets", 9);
        // Five gained levels against the device's one make the cloud save the winner. It names
        // neither UserId, Crystals nor SlotTickets, so those must keep the device's 4321, 77 and 9
        // and not fall to defaults.
        Cloud(t, """{"TotalLevelsGained":5,"TotalPlaytime":10,"SkipIts":3}""");

        Launch(t);

        var data = Managers.Resolve<MData>()!;
        Assert.Equal((5, 3), (data.TotalLevelsGained.Value, data.SkipIts.Value));
        Assert.Equal((4321, 77, 9), (data.UserId.Value, data.Crystals.Value, data.SlotTickets.Value));
        AssertHealthyRestart(t);
        Assert.Equal((4321, 77), (Managers.Resolve<MData>()!.UserId.Value, Managers.Resolve<MData>()!.Crystals.Value));
    }

    [Fact]
    public void An_unreadable_continent_record_is_kept_under_a_backup_key_before_the_new_one_replaces_it()
    {
        using var t = new TestHost(fakeServices: true);
        Launch(t);
        // A level other than 0 makes it visible later that a new record, and not the damaged one,
        // was loaded.
        Managers.Resolve<MData>()!.CCData.Level = 3;
        t.Host.Quit();
        var key = MData.ContinentKey(StartContinent);
        // The pattern replaces everything from the member's name up to the next comma, so it
        // relies on Money not being the last member. A quoted "123" looks like a number but is
        // still a string, and that makes the whole record unreadable.
        var damaged = Regex.Replace(t.Settings.GetString(key), "\"Money\":[^,]+", "\"Money\":\"123\"");
        t.Restart();
        // The text goes in after the old game has saved on quitting and before the new one reads
        // its settings; any earlier and the save on quitting could overwrite it.
        t.Settings.SetString(key, damaged);

        Launch(t);

        Assert.Equal(0, Managers.Resolve<MData>()!.CCData.Level);
        // The backup must equal the damaged text character for character, since it is the only
        // remaining trace of the player's record.
        Assert.Equal(damaged, t.Settings.GetString(key + DataManager<MData>.UNREADABLE_KEY_SUFFIX));
        Assert.Contains($"[Settings] The stored value of \"{key}\" cannot be read; it is kept under \"{key}.unreadable\".", t.Messages(LogLevel.Warning));
        AssertHealthyRestart(t);
        // A second start finds a readable record and leaves the backup as it was.
        Assert.Equal(damaged, t.Settings.GetString(key + DataManager<MData>.UNREADABLE_KEY_SUFFIX));
    }

    /// <summary>
    /// The first three cases damage the text of the record; the last two leave the text alone and
    /// damage the database row that holds it.
    /// </summary>
    [Theory]
    [InlineData("a field of the wrong type")]
    [InlineData("a bare NaN")]
    [InlineData("a level beyond the integer range")]
    [InlineData("a row of the wrong kind")]
    [InlineData("a row whose value is no text")]
    public void An_unreadable_continent_record_comes_back_from_the_cloud_copy_that_holds_it(string damage)
    {
        using var t = new TestHost(fakeServices: true);
        Launch(t);
        var data = Managers.Resolve<MData>()!;
        data.CCData.Level = 4;
        data.CCData.Money = 12345;
        // Exported while level 4 and money 12345 are set, so the cloud copy holds the same
        // progress as the record that is about to be damaged.
        var cloud = data.ExportCloudSave().ToJson();
        t.Host.Quit();
        var key = MData.ContinentKey(StartContinent);
        var stored = t.Settings.GetString(key);
        // 99999999999 lies above int.MaxValue, 2147483647. The two row cases take the default arm,
        // because their damage is done when the row is written.
        var damaged = damage switch
        {
            "a field of the wrong type" => Regex.Replace(stored, "\"Money\":[^,]+", "\"Money\":\"abc\""),
            "a bare NaN" => Regex.Replace(stored, "\"Money\":[^,]+", "\"Money\":NaN"),
            "a level beyond the integer range" => Regex.Replace(stored, "\"Level\":[^,]+", "\"Level\":99999999999"),
            _ => stored,
        };
        // The rows below are written past the game's own settings store, so the host that owns the
        // file is disposed first.
        t.Host.Dispose();
        if (damage == "a row of the wrong kind")
        {
            // The text is intact and only the kind is wrong, yet the record must still count as
            // unreadable.
            StoredRow(t, key, kind: 0, stored);
        }
        else if (damage == "a row whose value is no text")
        {
            // The long is stored as an integer, so the row carries the usual kind but no text.
            StoredRow(t, key, kind: 2, 4L);
        }
        else
        {
            StoredRow(t, key, kind: 2, damaged);
        }

        t.Restart();
        Cloud(t, cloud);

        Launch(t);

        Assert.Equal((4, 12345.0), (Managers.Resolve<MData>()!.CCData.Level, Managers.Resolve<MData>()!.CCData.Money));
        // The backup holds whatever the row contained: the integer 4 comes back as the text "4",
        // and the row of the wrong kind keeps its intact text.
        Assert.Equal(damage == "a row whose value is no text" ? "4" : damaged, t.Settings.GetString(key + DataManager<MData>.UNREADABLE_KEY_SUFFIX));
        Assert.Contains($"[MData]: the stored record of continent {StartContinent} cannot be read; it is restored from the cloud copy", t.Messages(LogLevel.Warning));
        AssertHealthyRestart(t);
        Assert.Equal(4, Managers.Resolve<MData>()!.CCData.Level);
    }

    [Fact]
    public void Stored_roads_no_map_can_hold_are_dropped_and_short_lists_filled_each_with_a_warning()
    {
        using var t = new TestHost(fakeServices: true);
        Launch(t);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var cities = continent.CityIds.Take(3).ToArray();
        t.Host.Quit();
        var key = MData.ContinentKey(StartContinent);
        var record = RecordJson.Deserialize<ContinentSaveData>(t.Settings.GetString(key))!;
        var areas = record.AreasData!.Length;
        // Three of the five roads must go: the second repeats the first in the other direction,
        // the third joins a city to itself and the fourth names an unknown city. The first and the
        // last remain, in their order.
        record.RoadsData =
        [
            new RoadSaveData(1, cities[0], cities[1]),
            new RoadSaveData(1, cities[1], cities[0]),
            new RoadSaveData(1, cities[2], cities[2]),
            new RoadSaveData(1, cities[0], 99_999),
            new RoadSaveData(1, cities[1], cities[2]),
        ];
        // Keeps the first two areas only; loading has to fill the list up to the map's count
        // again.
        record.AreasData = record.AreasData[..2];
        t.Restart();
        t.Settings.SetString(key, RecordJson.Serialize(record));

        Launch(t);

        var loaded = Managers.Resolve<MData>()!.CCData;
        Assert.Equal([(cities[0], cities[1]), (cities[1], cities[2])], loaded.RoadsData.Select(r => (r.City1, r.City2)));
        Assert.Equal(areas, loaded.AreasData!.Length);
        // Both the texts and their order are checked: areas are reported before roads.
        Assert.Equal(
            [
                $"[MData]: the record of continent {StartContinent} held 2 of its {areas} areas; the missing ones start afresh",
                $"[MData]: the record of continent {StartContinent} held 3 roads its map cannot hold; they are dropped",
            ],
            t.Messages(LogLevel.Warning));
        AssertHealthyRestart(t);
    }

    [Fact]
    public void A_continent_record_with_counts_its_map_cannot_hold_is_clamped_with_one_warning()
    {
        using var t = new TestHost(fakeServices: true);
        Launch(t);
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!;
        var (areas, cities) = (continent.AreasCount, continent.ActualCitiesCount);
        t.Host.Quit();
        var key = MData.ContinentKey(StartContinent);
        var record = RecordJson.Deserialize<ContinentSaveData>(t.Settings.GetString(key))!;
        // Each value lies outside what the map or the game can hold, either far too high or
        // negative, so one load has to correct them together.
        record.Level = int.MaxValue;
        record.ConnectedCitiesCount = int.MaxValue;
        record.Money = -5;
        record.Keys = -2;
        record.CarsCurrentLevel = 1000;
        record.CanUnlockNewAreasCount.Value = -3;
        record.CitiesData![0].Grade = 50;
        t.Restart();
        t.Settings.SetString(key, RecordJson.Serialize(record));

        Launch(t);

        var data = Managers.Resolve<MData>()!;
        var loaded = data.CCData;
        // The level is cut to the area count plus 15, and the negative money, keys and unlock
        // count become 0.
        Assert.Equal((areas + 15, 0.0, 0, 0), (loaded.Level, loaded.Money, loaded.Keys, loaded.CanUnlockNewAreasCount.Value));
        Assert.InRange(loaded.ConnectedCitiesCount, 0, cities - 1);
        // A huge level and city count must not make the continent pass for a completed one.
        Assert.False(loaded.Completed);
        // The total is taken from the clamped level; with the stored int.MaxValue it would be far
        // too high.
        Assert.Equal(areas + 15, data.TotalLevelsGained.Value);
        // Only the start of the text is matched, as the part in brackets varies with the values.
        // Single makes sure that the corrections share one warning.
        Assert.Single(t.Messages(LogLevel.Warning), m => m.StartsWith($"[MData]: the record of continent {StartContinent} held values its map does not allow (", StringComparison.Ordinal));
        AssertHealthyRestart(t);
        Assert.Equal(areas + 15, Managers.Resolve<MData>()!.CCData.Level);
    }

    /// <summary>
    /// Runs the game up to its last launch step, after which the tests can resolve managers and the
    /// current continent without null checks. A start that does not get there within 10 seconds
    /// fails the test.
    /// </summary>
    private static void Launch(TestHost t)
    {
        t.StartGame();
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 10);
    }

    /// <summary>The cloud copy that the games services hand the loader at the next start.</summary>
    private static void Cloud(TestHost t, string json) =>
        t.Services.GamesServices.SavedGameStore.Store(MPlayServices.CLOUD_SAVE_FILENAME, Encoding.UTF8.GetBytes(json), TimeSpan.FromSeconds(100));

    /// <summary>Writes one row straight into the settings file, as another program or a damaged file would leave it.</summary>
    private static void StoredRow(TestHost t, string key, int kind, object value)
    {
        // With pooling the provider would keep the file open after the connection is disposed, and
        // the next host would meet that open handle.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(t.Host.DataDirectory, "settings.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // An existing row with this key is replaced. The value is passed as an object so that its
        // runtime type decides how it is stored: a string as text, a long as an integer.
        command.CommandText = "INSERT OR REPLACE INTO settings (key, kind, value) VALUES ($key, $kind, $value)";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$kind", kind);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    /// <summary>The player leaves and comes back: the game starts again with no warning or error.</summary>
    private static void AssertHealthyRestart(TestHost t)
    {
        // Quitting first lets the game save what it mended. The messages read afterwards belong to
        // the new start alone; otherwise the warnings provoked earlier in a test would make
        // Assert.Empty fail.
        t.Host.Quit();
        t.Restart();
        Launch(t);
        Assert.Empty(t.Messages(LogLevel.Warning));

        // The fake remote configuration serves no values, which every start reports.
        Assert.DoesNotContain(t.Messages(LogLevel.Error), m => !m.StartsWith("Failed to get remote config value for key: ", StringComparison.Ordinal));
    }
}
