/*
 * Checks how player progress travels between the device's settings and a CloudSaveData record. An
 * export runs on started player data and gathers values and stored record texts; an import writes
 * into the settings, so StartPlayerData has to run after it for the player data to show the
 * result. TryImportSaveFromJson parses the text and compares progress before anything is replaced,
 * while ImportSave takes a ready record. Launch, StartPlayerData, Errors and the device clock come
 * from the base class, and settings survive from one Launch to the next within a test unless they
 * are deleted.
 */
using System.Globalization;
using Halvern.AppManagers;
using Halvern.Tests.Game.State.PlayerData;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.CloudSave;

public sealed class CloudSaveTransferTests : PlayerDataTestBase
{
    [Fact]
    public void The_export_copies_the_players_values_and_every_stored_record()
    {
        var game = Launch();
        TestContinent.Create(1);
        TestContinent.Create(2);
        // Continent 9 is marked as coming soon, yet its record is written by hand below. The
        // export is expected to include it, while continent 1, for which this test stores no
        // record, is left out.
        TestContinent.Create(9, comingSoon: true);
        game.Settings.SetString("CD[9]", "{\"ContinentId\":9}");
        var data = StartPlayerData();
        data.TotalLevelsGained.Value = 5;
        data.Crystals.Value = 70;
        // One call feeds two exported numbers: the skip-it balance and the total earned count are
        // both expected to be 2.
        data.AddSkipIt(2);
        data.SlotTickets.Value = 6;
        data.GachaTutorialCaseOpened.Value = true;
        data.VibrationEnabled.Value = true;
        data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Expired;
        data.IncomeBoosterActiveTimer.Value = 9.5f;
        data.DailyRewardSkipButtonResetDate.Value = new DateTime(2026, 5, 5, 0, 0, 0, DateTimeKind.Utc);
        data.AchievementsInitialized.Value = true;
        data.TotalRoadsBuilt.Value = 31;
        data.TotalPlaytime.Value = 640;
        // The test makes no save call after this, so finding 321 in the exported text of continent
        // 2 shows that unsaved changes to the current continent reach the export.
        data.CCData.Money = 321;
        // Moves time on after the data has started, so SavedAtUtc can only match Start plus 30
        // seconds if the time is taken late, not at launch.
        Device.Clock.Advance(TimeSpan.FromSeconds(30));

        var cloud = data.ExportCloudSave();

        Assert.Equal((5, 70, 2, 6, 1), (cloud.TotalLevelsGained, cloud.Crystals, cloud.SkipIts, cloud.SlotTickets, cloud.FormatVersion));
        // The offer status travels as the enum's number, so Expired is expected as 3; renumbering
        // the enum would change the meaning of saves already in the cloud.
        Assert.Equal((true, true, 3, 9.5f), (cloud.GachaTutorialCaseOpened, cloud.VibrationEnabled, cloud.StarterPackOfferStatus, cloud.IncomeBoosterActiveTimer));
        Assert.Equal((true, 31, 640, 2), (cloud.AchievementsInitialized, cloud.TotalRoadsBuilt, cloud.TotalPlaytime, cloud.TotalEarnedSkipItsCount));
        Assert.Null(cloud.AppVersion);
        Assert.Equal(Start.UtcDateTime.AddSeconds(30), cloud.SavedAtUtc);
        // This is the DateTime.ToBinary form: the ticks fill the low 62 bits and the top two hold
        // the kind, where UTC sets bit 62. Writing it out pins the stored format without calling
        // the same conversion.
        Assert.Equal(new DateTime(2026, 5, 5, 0, 0, 0, DateTimeKind.Utc).Ticks | 0x4000_0000_0000_0000, cloud.DailyRewardSkipButtonResetDateBinary);
        // The settings keep this time as text and the cloud record as a number, so the number is
        // formatted with the invariant culture before comparing.
        Assert.Equal(game.Settings.GetString("LastShownRateUsTime"), cloud.LastShownRateUsTimeBinary.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(data.UserId.Value, cloud.UserId);
        Assert.Equal(game.Host.Device.ApplicationVersion, cloud.VersionPref);
        Assert.False(cloud.IsNotFirstLaunch);
        Assert.Equal([2, 9], cloud.Continents.Select(c => c.Id));
        Assert.Equal(game.Settings.GetString("CD[2]"), cloud.Continents[0].Json);
        Assert.Equal(321, RecordJson.Deserialize<ContinentSaveData>(cloud.Continents[0].Json)!.Money);
        // A record that was never stored is exported as an empty string rather than null, which
        // the import treats as lacking and skips.
        Assert.Equal(string.Empty, cloud.CashShopJson);
        Assert.Equal(game.Settings.GetString("GachaData"), cloud.GachaJson);
        Assert.Equal(game.Settings.GetString("DailyRewardsData"), cloud.DailyRewardsWeekJson);
        Assert.Equal(game.Settings.GetString("RaceEventData"), cloud.RaceEventJson);
        Assert.Equal(game.Settings.GetString("ChainOfferData"), cloud.ChainOfferJson);
    }

    [Fact]
    public void An_export_imported_on_another_device_restores_the_players_state()
    {
        var game = Launch();
        TestContinent.Create(2);
        var data = StartPlayerData();
        data.CCData.WasLaunchedBefore = true;
        data.CCData.Money = 4567;
        data.TotalLevelsGained.Value = 3;
        data.AchievementsInitialized.Value = true;
        data.TotalRegionsUnlocked.Value = 4;
        data.TotalMiniMissionsCompleted.Value = 8;
        data.RoadTutorialCompleted.Value = true;
        data.LastSelectedContinent.Value = 2;
        data.SpeedBoosterActiveTimer.Value = 4.25f;
        data.GachaSD.ItemsData[1].Level = 2;
        // The item level was changed only in memory, so the gacha record is saved explicitly
        // before the export.
        data.SaveGachaData();
        game.Host.Pause(true);
        var json = data.ExportCloudSave().ToJson();
        var userId = data.UserId.Value;
        var rateUs = data.LastShownRateUsTime.Value;

        var other = Launch(TimeSpan.FromDays(3));
        // Settings outlive a launch, so they are wiped to stand for a device that has never held
        // this player.
        other.Settings.DeleteAll();
        // The import must come before StartPlayerData, which builds its values from the settings;
        // the other way round, the values would already have been read.
        MData.TryImportSaveFromJson(json);
        TestContinent.Create(2);
        var imported = StartPlayerData();

        Assert.Equal((3, true, 4, 8, true), (imported.TotalLevelsGained.Value, imported.AchievementsInitialized.Value, imported.TotalRegionsUnlocked.Value, imported.TotalMiniMissionsCompleted.Value, imported.RoadTutorialCompleted.Value));
        // The user id and the rate-us time are compared with the first device's, because a start
        // without an import would not reproduce them. The booster timer must also come back as
        // exactly 4.25.
        Assert.Equal((2, 4.25f, userId, rateUs), (imported.LastSelectedContinent.Value, imported.SpeedBoosterActiveTimer.Value, imported.UserId.Value, imported.LastShownRateUsTime.Value));
        Assert.Equal(4567, imported.CCData.Money);
        Assert.Equal(2, imported.GachaSD.ItemsData[1].Level);
        Assert.Equal(1, other.Settings.GetInt("IsNotFirstLaunch"));
        Assert.Contains("TryImportSaveFromJson: cloud save total levels gained: 3", other.Messages(Engine.LogLevel.Info));
    }

    [Fact]
    public void Every_key_of_the_cloud_copy_comes_back_with_its_value_after_an_export_and_an_import()
    {
        Launch();
        var data = StartPlayerData();
        // Finds the MData property for each cloud key by name, so a key added to PlayerKeys.All
        // with InCloud set is covered without editing this test. The names must match, or
        // GetProperty gives null and the loop fails.
        var keys = PlayerKeys.All.Where(k => k.InCloud).Select(k => typeof(MData).GetProperty(k.Name)!).ToArray();
        for (var i = 0; i < keys.Length; i++)
        {
            // The current value decides the type of the new one, and the index keeps most of them
            // apart so that swapped keys show up: at index 3 an int becomes 1003, a float 3.5 and
            // a date 11:00 UTC. A flag is only inverted, and the offer status becomes Expired.
            Property(data, keys[i]).Value = Distinct(Property(data, keys[i]).Value, i);
        }

        // Read back after the whole loop, so a setter that also changes another key is accounted
        // for. ToArray fixes the values now; a lazy query would be evaluated again at the final
        // comparison.
        var expected = keys.Select(k => (k.Name, Property(data, k).Value)).ToArray();
        var json = data.ExportCloudSave().ToJson();

        var other = Launch(TimeSpan.FromDays(1));
        other.Settings.DeleteAll();
        MData.TryImportSaveFromJson(json);
        var imported = StartPlayerData();

        Assert.Equal(expected, keys.Select(k => (k.Name, Property(imported, k).Value)));
    }

    /// <summary>
    /// Levels are compared first and playtime only breaks a tie. Against the local 12 levels and
    /// 3000 playtime, 12 with 3001 wins, 12 with 3000 is a full tie and keeps the local save, 13
    /// wins even with a playtime of 10, and 11 loses despite 5000.
    /// </summary>
    [Theory]
    [InlineData(12, 3001, true)]
    [InlineData(12, 3000, false)]
    [InlineData(13, 10, true)]
    [InlineData(11, 5000, false)]
    public void Only_a_cloud_save_with_more_progress_replaces_the_local_one(int levels, int playtime, bool imported)
    {
        var game = Launch();
        game.Settings.SetInt("TotalLevelsGained", 12);
        game.Settings.SetInt("TotalPlaytime", 3000);
        game.Settings.SetInt("Crystals", 1);

        MData.TryImportSaveFromJson(new CloudSaveData { TotalLevelsGained = levels, TotalPlaytime = playtime, Crystals = 99 }.ToJson());

        Assert.Equal(imported ? 99 : 1, game.Settings.GetInt("Crystals"));
        Assert.Equal(imported ? levels : 12, game.Settings.GetInt("TotalLevelsGained"));
    }

    /// <summary>
    /// Missing local keys count as zero progress, so one level or a playtime of 5 is enough to win,
    /// while a cloud save at 0 and 0 only ties and is not taken.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(0, 0, false)]
    public void A_fresh_install_takes_any_cloud_save_with_some_progress(int levels, int playtime, bool imported)
    {
        var game = Launch();

        MData.TryImportSaveFromJson(new CloudSaveData { TotalLevelsGained = levels, TotalPlaytime = playtime, SkipIts = 4 }.ToJson());

        Assert.Equal(imported, game.Settings.HasKey("SkipIts"));
    }

    [Fact]
    public void A_cloud_save_without_tickets_clears_the_local_tickets_so_the_next_start_gives_the_configured_ones()
    {
        var game = Launch();
        game.Settings.SetInt("SlotTickets", 40);

        // SlotTickets is left unassigned here, and the import answers by removing the local key
        // instead of keeping 40. The missing key is what lets the next start hand out StartTickets
        // from the configuration.
        MData.ImportSave(new CloudSaveData { TotalLevelsGained = 1 });

        Assert.False(game.Settings.HasKey("SlotTickets"));
        Assert.Equal(Library.Get<Halvern.Configs.SlotsConfig>().StartTickets, StartPlayerData().SlotTickets.Value);
    }

    [Fact]
    public void Empty_texts_and_records_the_cloud_lacks_keep_their_local_values()
    {
        var game = Launch();
        game.Settings.SetString("ChainOfferData", "{\"OfferShownCount\":4}");
        game.Settings.SetString("CD[1]", "{\"ContinentId\":1}");
        game.Settings.SetString("version", "0.0.7");
        // Each kind of gap appears once: continent 1 is not listed and stays, continent 2 is
        // written, continent 3 has an empty text and gets no key, the empty version and chain
        // offer keep their local texts, and the unassigned race record creates no key.
        var cloud = new CloudSaveData
        {
            TotalLevelsGained = 2,
            ChainOfferJson = string.Empty,
            VersionPref = string.Empty,
            GachaJson = "{\"ItemsData\":[]}",
            Continents = [new CloudSaveData.ContinentEntry { Id = 2, Json = "{\"ContinentId\":2}" }, new CloudSaveData.ContinentEntry { Id = 3, Json = string.Empty }],
        };

        MData.ImportSave(cloud);

        Assert.Equal("{\"OfferShownCount\":4}", game.Settings.GetString("ChainOfferData"));
        Assert.Equal("{\"ContinentId\":1}", game.Settings.GetString("CD[1]"));
        Assert.Equal("{\"ContinentId\":2}", game.Settings.GetString("CD[2]"));
        Assert.False(game.Settings.HasKey("CD[3]"));
        Assert.Equal("0.0.7", game.Settings.GetString("version"));
        Assert.Equal("{\"ItemsData\":[]}", game.Settings.GetString("GachaData"));
        Assert.False(game.Settings.HasKey("RaceEventData"));
    }

    [Fact]
    public void Cloud_record_texts_that_cannot_be_read_do_not_replace_the_local_records()
    {
        var game = Launch();
        game.Settings.SetString("CD[1]", "{\"ContinentId\":1,\"Level\":6}");
        game.Settings.SetString("RaceEventData", "{\"EventStartedCount\":2}");

        // Two ways of being unreadable: the race text is cut off, and the continent text is valid
        // JSON whose Level is a word where a number belongs. So a text has to fit its record type,
        // not just parse.
        MData.ImportSave(new CloudSaveData
        {
            TotalLevelsGained = 9,
            RaceEventJson = "{\"EventStartedCount\":",
            Continents = [new CloudSaveData.ContinentEntry { Id = 1, Json = "{\"Level\":\"six\"}" }],
        });

        Assert.Equal("{\"ContinentId\":1,\"Level\":6}", game.Settings.GetString("CD[1]"));
        Assert.Equal("{\"EventStartedCount\":2}", game.Settings.GetString("RaceEventData"));
        // A bad record is skipped on its own; the rest of the import still goes through.
        Assert.Equal(9, game.Settings.GetInt("TotalLevelsGained"));
        // The whole list is compared, so the order counts too: continents are reported before the
        // race event.
        Assert.Equal(
            ["ImportSave: the cloud text of \"CD[1]\" cannot be read; the device keeps its own", "ImportSave: the cloud text of \"RaceEventData\" cannot be read; the device keeps its own"],
            Errors());
    }

    [Fact]
    public void The_import_is_saved_to_disk_at_once()
    {
        Launch();
        MData.ImportSave(new CloudSaveData { TotalLevelsGained = 3, Crystals = 12 });

        // Launches again without pausing the game or saving, so the crystals can only be there if
        // the import itself wrote them out.
        var next = Launch();

        Assert.Equal(12, next.Settings.GetInt("Crystals"));
    }

    [Theory]
    [InlineData(null, "TryImportSaveFromJson: save json is empty")]
    [InlineData("", "TryImportSaveFromJson: save json is empty")]
    [InlineData("{{{", "[CloudSaveData] Failed to parse cloud save: ")]
    public void An_empty_or_corrupt_cloud_save_is_ignored_with_a_log_line(string? json, string error)
    {
        var game = Launch();

        MData.TryImportSaveFromJson(json);

        // Only the start is compared, because the parser's own message may follow the prefix.
        Assert.StartsWith(error, Assert.Single(Errors()), StringComparison.Ordinal);
        Assert.False(game.Settings.HasKey("TotalLevelsGained"));
        // A null record is accepted without an exception and writes nothing. This comes after the
        // error count above, so anything it logs cannot disturb that check.
        MData.ImportSave(null);
        Assert.False(game.Settings.HasKey("Crystals"));
    }

    /// <summary>A reactive property seen through its untyped value.</summary>
    private static dynamic Property(MData data, System.Reflection.PropertyInfo property) => property.GetValue(data)!;

    /// <summary>A value unlike the default and unlike every other key's.</summary>
    private static object Distinct(object current, int index) => current switch
    {
        bool flag => !flag,
        int _ => 1000 + index,
        float _ => index + 0.5f,
        DateTime _ => new DateTime(2027, 3, 1, 8, 0, 0, DateTimeKind.Utc).AddHours(index),
        StarterPackOfferStatusEnum _ => StarterPackOfferStatusEnum.Expired,
        _ => throw new InvalidOperationException("no value for " + current.GetType().Name),
    };
}
