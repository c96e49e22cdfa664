/*
 * Checks the JSON form of CloudSaveData: what ToJson writes, what TryParse accepts, repairs or
 * refuses, and how HasMoreProgressThan ranks two saves. TryParse reports through its return value
 * and the log together: false without a log for no save, false with an error for a broken one, and
 * true with a warning when a value was replaced or the format is newer.
 */
using Engine;

namespace Halvern.Tests.Game.State.CloudSave;

public sealed class CloudSaveDataTests : IDisposable
{
    /// <summary>
    /// Collects the log entries the tests inspect. xUnit creates a new instance of the class for
    /// each test, so entries do not carry over from one to the next.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_record_has_every_member_in_order_and_format_version_one()
    {
        // The whole text is compared, so adding, renaming or moving a member fails here.
        // SlotTickets starts at -1 and FormatVersion at 1, unlike the other numbers, which start
        // at 0.
        Assert.Equal(
            "{\"TotalLevelsGained\":0,\"Crystals\":0,\"SkipIts\":0,\"SlotTickets\":-1,\"FormatVersion\":1,\"AppVersion\":null,\"SavedAtUtcBinary\":0,"
            + "\"RoadTutorialCompleted\":false,\"UpgradeTutorialCompleted\":false,\"OnTapSpeedUpTutorialCompleted\":false,\"CarMergeTutorialCompleted\":false,"
            + "\"GachaTutorialCompleted\":false,\"GachaTutorialCaseOpened\":false,\"SpeedBoosterTutorialCompleted\":false,\"DailyRewardsTutorialCompleted\":false,"
            + "\"ForFreeMoneyBubbleGained\":false,\"SoundEnabled\":false,\"VibrationEnabled\":false,\"LastShownRateUsTimeBinary\":0,\"RateUsStatus\":0,"
            + "\"RateUsClosedCount\":0,\"StarterPackOfferStatus\":0,\"StarterPackOfferStartTimeBinary\":0,\"CurrentCitySkinId\":0,\"CurrentColorSchemeId\":0,"
            + "\"LastSelectedContinent\":0,\"SpeedBoosterActiveTimer\":0,\"IncomeBoosterActiveTimer\":0,\"DailyRewardCurrentDayStartTimeBinary\":0,"
            + "\"DailyRewardCurrentDay\":0,\"DailyRewardSkipButtonResetDateBinary\":0,\"DailyRewardSkipButtonClaimsLeft\":0,\"SlotsFreeSpinsResetDateBinary\":0,"
            + "\"SlotsFreeSpinsClaimsLeft\":0,\"VehicleMergeAdButtonResetDateBinary\":0,\"VehicleMergeAdButtonClaimsLeft\":0,\"UserId\":0,\"FirstLaunch\":false,"
            + "\"TotalPlaytime\":0,\"LastAreaOpenedPlaytime\":0,\"TotalEarnedSkipItsCount\":0,\"TotalSpentSkipItsCount\":0,\"TotalMetaChestsReceivedCount\":0,"
            + "\"TotalMetaChestsOpenedCount\":0,\"TotalCityUpgradesCount\":0,\"OnLevelStartCityUpgradesCount\":0,\"AchievementsInitialized\":false,"
            + "\"TotalRoadsBuilt\":0,\"TotalCitiesUpgradedToMax\":0,\"MaxCarsUpgradeReached\":0,\"TotalStatesUnlocked\":0,\"TotalRegionsUnlocked\":0,"
            + "\"TotalMiniMissionsCompleted\":0,\"VersionPref\":null,\"IsNotFirstLaunch\":false,\"Continents\":[],\"CashShopJson\":null,"
            + "\"DailyRewardsWeekJson\":null,\"GachaJson\":null,\"RaceEventJson\":null,\"ChainOfferJson\":null,\"SavedAtUtc\":\"0001-01-01T00:00:00Z\"}",
            new CloudSaveData().ToJson());
    }

    [Fact]
    public void The_save_time_is_written_as_utc_text_after_every_field_and_continents_as_id_and_text()
    {
        var saved = new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc);
        // The binary time is the ticks with the UTC kind in the top bits, the layout of
        // DateTime.ToBinary, so SavedAtUtc can rebuild the same moment from it.
        var data = new CloudSaveData
        {
            SavedAtUtcBinary = saved.Ticks | 0x4000_0000_0000_0000,
            Continents = [new CloudSaveData.ContinentEntry { Id = 2, Json = "{\"ContinentId\":2}" }],
        };

        var json = data.ToJson();

        // A continent's record is a text inside the JSON, so its quotes are written as escapes and
        // the record is not nested as an object.
        Assert.Contains("\"Continents\":[{\"Id\":2,\"Json\":\"{\\u0022ContinentId\\u0022:2}\"}]", json, StringComparison.Ordinal);
        Assert.EndsWith(",\"SavedAtUtc\":\"2026-05-04T10:00:00Z\"}", json, StringComparison.Ordinal);
        Assert.Equal(saved, data.SavedAtUtc);
        Assert.True(CloudSaveData.TryParse(json, out var read));
        // Writing the parsed save again must give the same text, so nothing is lost or reordered
        // on the way.
        Assert.Equal(json, read.ToJson());
    }

    [Fact]
    public void Parsing_keeps_the_values_of_a_new_record_for_missing_members_and_ignores_unknown_ones()
    {
        // SavedAtUtc is only an output: the 2030 date given here is ignored and SavedAtUtcBinary
        // stays 0. A null list of continents is read as an empty one, so callers can loop over it
        // without a check.
        Assert.True(CloudSaveData.TryParse("{\"TotalLevelsGained\":4,\"Shiny\":true,\"SavedAtUtc\":\"2030-01-01T00:00:00Z\",\"Continents\":null}", out var data));

        Assert.Equal((4, -1, 1, 0L), (data.TotalLevelsGained, data.SlotTickets, data.FormatVersion, data.SavedAtUtcBinary));
        Assert.Empty(data.Continents);
        Assert.Empty(_host.Logs.Entries);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public void No_text_parses_to_nothing_without_a_log(string? json)
    {
        Assert.False(CloudSaveData.TryParse(json, out _));
        Assert.Empty(_host.Logs.Entries);
    }

    /// <summary>
    /// The three rows fail in different ways: text that is not JSON, a value of the wrong type and
    /// JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("this is not a save")]
    [InlineData("{\"TotalLevelsGained\":\"many\"}")]
    [InlineData("{\"TotalLevelsGained\":3,")]
    public void A_text_that_is_no_cloud_save_logs_the_parse_error(string json)
    {
        Assert.False(CloudSaveData.TryParse(json, out _));

        var error = Assert.Single(_host.Messages(LogLevel.Error));
        Assert.StartsWith("[CloudSaveData] Failed to parse cloud save: ", error, StringComparison.Ordinal);
        // Something must follow the prefix, so the log also gives the reason for the failure.
        Assert.True(error.Length > "[CloudSaveData] Failed to parse cloud save: ".Length);
    }

    /// <summary>
    /// These values arrive as JSON strings and do parse as floats, so they have to be caught
    /// afterwards. Only the affected timer becomes 0; the other timer and the crystals keep their
    /// values.
    /// </summary>
    [Theory]
    [InlineData("\"NaN\"", "NaN")]
    [InlineData("\"Infinity\"", "Infinity")]
    [InlineData("\"-Infinity\"", "-Infinity")]
    public void A_booster_timer_that_is_no_number_of_seconds_reads_as_none_with_a_warning(string timer, string shown)
    {
        Assert.True(CloudSaveData.TryParse("{\"Crystals\":8,\"SpeedBoosterActiveTimer\":" + timer + ",\"IncomeBoosterActiveTimer\":30.5}", out var data));

        Assert.Equal(0f, data.SpeedBoosterActiveTimer);
        Assert.Equal(30.5f, data.IncomeBoosterActiveTimer);
        Assert.Equal(8, data.Crystals);
        Assert.Equal([$"[CloudSaveData] SpeedBoosterActiveTimer is {shown}; it is read as 0."], _host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_newer_format_is_taken_best_effort_with_a_warning()
    {
        // Format 3 is above the 1 this build writes, yet the members it knows are still read and
        // the result is true.
        Assert.True(CloudSaveData.TryParse("{\"FormatVersion\":3,\"Crystals\":8}", out var data));

        Assert.Equal(8, data.Crystals);
        Assert.Equal(["[CloudSaveData] Cloud save format 3 is newer than this build (1). Importing best-effort."], _host.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row is compared with 12 levels and 3000 seconds. At 12 levels it takes 3001 seconds to
    /// be ahead, since 3000 is a tie and counts as no more progress. At 13 levels 10 seconds are
    /// enough, and at 11 even 99999 do not help.
    /// </summary>
    [Theory]
    [InlineData(12, 3001, true)]
    [InlineData(12, 3000, false)]
    [InlineData(13, 10, true)]
    [InlineData(11, 99999, false)]
    [InlineData(12, 2999, false)]
    public void More_progress_is_more_levels_or_as_many_and_more_playtime(int levels, int playtime, bool more) =>
        Assert.Equal(more, new CloudSaveData { TotalLevelsGained = levels, TotalPlaytime = playtime }.HasMoreProgressThan(12, 3000));
}
