/*
 * Checks the contract between MData and the settings store: which keys it binds, the kind and
 * default of each, what reaches the disk, and how stored values shape the next start. A test calls
 * Launch for a host on its data folder, may seed the store through game.Settings, then calls
 * StartPlayerData, which returns once MData is registered. A further Launch disposes the previous
 * host without saving, so whatever the new one reads must already have been committed. Launch also
 * replaces Remote and Analytics, and StartPlayerData replaces Data, so locals taken earlier still
 * point at the old objects.
 */
using System.Globalization;
using Engine.Storage;
using Halvern.AppManagers;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>
/// xUnit builds a new instance for each test, so every test gets its own data folder and a clock
/// that begins at Start; nothing stored by one test is visible to another.
/// </summary>
public sealed class MDataBindingTests : PlayerDataTestBase
{
    /// <summary>
    /// Marks rows whose value is a date. Read has no arm for this kind, so dates are read through
    /// its last arm, as strings holding an encoded number.
    /// </summary>
    private const string Date = "date";

    // Key, kind and default of every bound key on a first start (dates: "now", "now-1d" or "min").
    private static readonly (string Key, string Kind, string Default)[] BoundKeys =
    [
        ("SoundEnabled", "int", "1"),
        ("VibrationEnabled", "int", "0"),
        ("RoadTutorialCompleted", "int", "0"),
        ("UpgradeTutorialCompleted", "int", "0"),
        ("OnTapSpeedUpTutorialCompleted", "int", "0"),
        ("CarMergeTutorialCompleted", "int", "0"),
        ("GachaTutorialCompleted", "int", "0"),
        ("GachaTutorialCaseOpened", "int", "0"),
        ("SpeedBoosterTutorialCompleted", "int", "0"),
        ("DailyRewardsTutorialCompleted", "int", "0"),
        ("ForFreeMoneyBubbleGained", "int", "0"),
        ("TotalLevelsGained", "int", "0"),
        ("Crystals", "int", "0"),
        ("SkipIts", "int", "0"),
        ("SlotTickets", "int", "slots"),
        ("LastShownRateUsTime", Date, "now"),
        ("RateUsStatus", "int", "0"),
        ("RateUsClosedCount", "int", "0"),
        ("StarterPackOfferStartTime", Date, "now"),
        ("StarterPackOfferStatus", "int", "0"),
        ("LastSelectedContinent", "int", "start"),
        ("DailyRewardCurrentDayStartTime", Date, "now-1d"),
        ("DailyRewardCurrentDay", "int", "1"),
        ("DailyRewardSkipButtonResetDate", Date, "min"),
        ("DailyRewardSkipButtonClaimsLeft", "int", "0"),
        ("DailyMissionsSetStartTime", Date, "now"),
        ("WeeklyMissionsSetStartTime", Date, "now"),
        ("SlotsFreeSpinsResetDate", Date, "min"),
        ("SlotsFreeSpinsClaimsLeft", "int", "0"),
        ("VehicleMergeAdButtonResetDate", Date, "min"),
        ("VehicleMergeAdButtonClaimsLeft", "int", "0"),
        ("TotalEarnedSkipItsCount", "int", "0"),
        ("TotalSpentSkipItsCount", "int", "0"),
        ("TotalMetaChestsReceivedCount", "int", "0"),
        ("TotalMetaChestsOpenedCount", "int", "0"),
        ("TotalCityUpgradesCount", "int", "0"),
        ("OnLevelStartCityUpgradesCount", "int", "0"),
        ("AchievementsInitialized", "int", "0"),
        ("TotalRoadsBuilt", "int", "0"),
        ("TotalCitiesUpgradedToMax", "int", "0"),
        ("MaxCarsUpgradeReached", "int", "0"),
        ("TotalStatesUnlocked", "int", "0"),
        ("TotalRegionsUnlocked", "int", "0"),
        ("TotalMiniMissionsCompleted", "int", "0"),
        ("FirstLaunch", "int", "1"),
        ("TotalPlaytime", "int", "0"),
        ("LastAreaOpenedPlaytime", "int", "0"),
        ("LastSessionEndTime", Date, "now"),
        ("CurrentCitySkinId", "int", "1000"),
        ("CurrentColorSchemeId", "int", "1200"),
        ("SpeedBoosterActiveTimer", "float", "0"),
        ("IncomeBoosterActiveTimer", "float", "0"),
        ("RemoteConfigABTestGroupNameSD", "string", ""),
        ("NoAdsPurchased", "int", "0"),
    ];

    /// <summary>
    /// UserId is left out of the table because its value is random; it gets a range check instead
    /// of an expected value.
    /// </summary>
    [Fact]
    public void A_first_start_writes_every_bound_key_with_its_default_and_kind()
    {
        var game = Launch();
        StartPlayerData();
        var store = game.Settings;
        var now = GameClock.Now;
        // Turns the symbolic defaults into stored text. The query is lazy and runs inside the
        // assertion below, so the host must still be running then, while now is already fixed.
        // Rows with a literal default, such as "1000" or the empty group name, fall through to the
        // last arm.
        var expected = BoundKeys.Select(row => (row.Key, row.Default switch
        {
            "slots" => Library.Get<Halvern.Configs.SlotsConfig>().StartTickets.ToString(CultureInfo.InvariantCulture),
            "start" => Core.StartContinentId.ToString(CultureInfo.InvariantCulture),
            "now" when row.Kind == Date => StoredDate(now),
            "now-1d" => StoredDate(now.AddDays(-1)),
            "min" => "0",
            _ => row.Default,
        }));

        // HasKey is asked first because a typed read of a missing key just yields its fallback.
        // Pairing each value with its key makes a mismatch name the key.
        Assert.Equal(expected, BoundKeys.Select(row => (row.Key, store.HasKey(row.Key) ? Read(store, row.Kind, row.Key) : "(absent)")));
        // The fallback of -1 lies outside the range, so a missing id fails here as well.
        Assert.InRange(store.GetInt("UserId", -1), 0, int.MaxValue);
    }

    [Fact]
    public void The_property_names_are_the_keys_and_every_key_is_bound_once()
    {
        var keys = BoundKeys.Select(row => row.Key).Append("UserId").ToArray();
        // Finds the bound values by reflection. The runtime name of a generic type carries an
        // arity suffix, as in ReactiveProperty`1, hence the prefix match.
        var properties = typeof(MData).GetProperties()
            .Where(p => p.PropertyType.IsGenericType && p.PropertyType.Name.StartsWith("ReactiveProperty", StringComparison.Ordinal))
            .Select(p => p.Name)
            .ToArray();

        // 54 table rows plus UserId. A duplicated row would lower the distinct count; a property
        // added to MData needs a new row and a higher number here.
        Assert.Equal(55, keys.Distinct().Count());
        // Both sides are sorted because reflection guarantees no order. Ordinal sorting keeps the
        // result independent of the machine's culture.
        Assert.Equal(keys.Order(StringComparer.Ordinal), properties.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_user_id_is_random_and_not_negative_and_stays_the_same_on_the_next_start()
    {
        var game = Launch();
        var first = StartPlayerData().UserId.Value;
        Assert.True(first >= 0);
        Assert.Equal(first, game.Settings.GetInt("UserId", -1));
        // Saves explicitly so that this test is about reading the id back; that a first start
        // commits the id by itself is checked in a separate test.
        Data.SaveData();

        Launch();
        StartPlayerData();

        Assert.Equal(first, Data.UserId.Value);
    }

    [Fact]
    public void Stored_values_are_read_back_instead_of_the_defaults()
    {
        var game = Launch();
        // The values are seeded before the player data starts, since the start is when stored
        // values are picked up.
        game.Settings.SetInt("Crystals", 42);
        game.Settings.SetInt("SoundEnabled", 0);
        // Any non-zero number has to read as true, not just 1.
        game.Settings.SetInt("VibrationEnabled", 7);
        game.Settings.SetInt("StarterPackOfferStatus", 2);
        game.Settings.SetFloat("SpeedBoosterActiveTimer", 12.5f);
        game.Settings.SetString("RemoteConfigABTestGroupNameSD", "test:b");
        // A stored -1 must come back as the minimum date, although the minimum date is written as
        // 0 on a first start.
        game.Settings.SetString("SlotsFreeSpinsResetDate", "-1");

        var data = StartPlayerData();

        Assert.Equal(42, data.Crystals.Value);
        Assert.False(data.SoundEnabled.Value);
        Assert.True(data.VibrationEnabled.Value);
        Assert.Equal(StarterPackOfferStatusEnum.Purchased, data.StarterPackOfferStatus.Value);
        Assert.Equal(12.5f, data.SpeedBoosterActiveTimer.Value);
        Assert.Equal("test:b", data.RemoteConfigABTestGroupNameSD.Value);
        Assert.Equal(DateTime.MinValue, data.SlotsFreeSpinsResetDate.Value);
        Assert.Equal("test:b", MData.GetSavedRemoteConfigABGroup());
        // The stored group reaches analytics during the start itself; Remote.Finish has not been
        // called.
        Assert.Equal("test:b", Analytics.Group);
    }

    [Fact]
    public void Keys_marked_to_save_reach_the_disk_at_once_and_the_others_with_the_next_save()
    {
        Launch();
        var data = StartPlayerData();
        data.Crystals.Value = 5;
        data.TotalLevelsGained.Value = 3;

        // Drops the first host without a save: Crystals survives as 5 because its change was
        // written at once, while TotalLevelsGained falls back to the 0 committed by the first
        // start.
        Launch();
        StartPlayerData();

        Assert.Equal(5, Data.Crystals.Value);
        Assert.Equal(0, Data.TotalLevelsGained.Value);
    }

    [Fact]
    public void A_first_start_has_committed_its_keys_once_the_player_data_is_ready()
    {
        var first = Launch();
        var userId = StartPlayerData().UserId.Value;
        var version = first.Settings.GetString("version");

        // A crash right after the start: the keys written while the player data started are on disk.
        var next = Launch();

        // Reads the store directly, without starting the player data, which would write defaults
        // again and hide a missing commit. The -1 fallbacks tell an absent key from a stored 0.
        Assert.Equal(version, next.Settings.GetString("version"));
        Assert.Equal(0, next.Settings.GetInt("Crystals", -1));
        Assert.Equal(userId, next.Settings.GetInt("UserId", -1));
    }

    [Fact]
    public void A_first_start_stores_the_version_and_first_launch_stays_true()
    {
        var game = Launch();
        var data = StartPlayerData();

        Assert.True(data.FirstLaunch.Value);
        Assert.Equal(game.Host.Device.ApplicationVersion, game.Settings.GetString("version"));
    }

    [Fact]
    public void An_update_of_the_application_is_not_a_first_launch()
    {
        var game = Launch();
        // A stored version that differs from the application's marks an update, so FirstLaunch
        // becomes false even though its own key is absent and its default is 1.
        game.Settings.SetString("version", "0.0.1");

        var data = StartPlayerData();

        Assert.False(data.FirstLaunch.Value);
        Assert.Equal(0, game.Settings.GetInt("FirstLaunch", -1));
        Assert.Equal(game.Host.Device.ApplicationVersion, game.Settings.GetString("version"));
    }

    [Fact]
    public void The_offline_time_is_the_time_since_the_last_session_ended()
    {
        var game = Launch();
        StartPlayerData();
        game.Host.Pause(true);

        // The clock moves on 5400.7 seconds between the launches; the expected 5400 shows that the
        // fraction is dropped, not rounded up to 5401.
        Launch(TimeSpan.FromMinutes(90) + TimeSpan.FromSeconds(0.7));
        StartPlayerData();

        Assert.Equal(5400, Data.OfflineTimeInSeconds);
    }

    [Fact]
    public void A_session_end_in_the_future_gives_a_negative_offline_time_and_a_far_past_one_is_held_in_range()
    {
        var game = Launch();
        // Two minutes ahead of the clock, which gives -120: a negative span is passed on, not
        // raised to zero. StoredDate needs a running host, so this must follow Launch.
        game.Settings.SetString("LastSessionEndTime", StoredDate(new DateTime(2026, 5, 4, 10, 2, 0, DateTimeKind.Utc)));
        Assert.Equal(-120, StartPlayerData().OfflineTimeInSeconds);

        // Zero is the stored form of the minimum date. The span since then is roughly 64 billion
        // seconds, far beyond an int, so it must stop at int.MaxValue instead of wrapping.
        Launch().Settings.SetString("LastSessionEndTime", "0");
        Assert.Equal(int.MaxValue, StartPlayerData().OfflineTimeInSeconds);
    }

    [Fact]
    public void Skip_its_count_what_is_earned_and_only_what_is_really_spent()
    {
        Launch();
        var data = StartPlayerData();
        data.AddSkipIt(2);

        // Asks for 3 with 2 in hand: the balance stops at 0 and the spent total grows by 2, not 3.
        // The later steps add 5 and spend 1, giving a balance of 4, 7 earned and 3 spent.
        data.SpendSkipIt(3);

        Assert.Equal(0, data.SkipIts.Value);
        Assert.Equal(2, data.TotalEarnedSkipItsCount.Value);
        Assert.Equal(2, data.TotalSpentSkipItsCount.Value);
        data.AddSkipIt(5);
        data.SpendSkipIt(1);
        Assert.Equal((4, 7, 3), (data.SkipIts.Value, data.TotalEarnedSkipItsCount.Value, data.TotalSpentSkipItsCount.Value));
    }

    [Fact]
    public void Slot_tickets_are_never_spent_below_zero()
    {
        Launch();
        var data = StartPlayerData();
        data.SlotTickets.Value = 2;

        // Unlike skip-its, tickets are spent all or nothing: 3 out of 2 is refused and leaves the
        // balance alone, while spending exactly 2 is allowed.
        Assert.False(data.TrySpendSlotTickets(3));
        Assert.Equal(2, data.SlotTickets.Value);
        Assert.True(data.TrySpendSlotTickets(2));
        Assert.Equal(0, data.SlotTickets.Value);
        data.AddSlotTickets(4);
        Assert.Equal(4, data.SlotTickets.Value);
    }

    [Fact]
    public void Shop_ad_items_and_user_properties_are_kept_under_their_keys()
    {
        var game = Launch();
        var data = StartPlayerData();

        // An item with nothing stored reports a last use seven days ago and a count of 1.
        Assert.Equal((GameClock.Now.AddDays(-7), 1), data.GetShopAdItemData(101));
        data.SetShopItemCountData(101, 4);
        data.SetShopItemTimeData(101, GameClock.Now.AddHours(-1));
        data.SetUserProperty("media_source", "store");

        Assert.Equal((GameClock.Now.AddHours(-1), 4), data.GetShopAdItemData(101));
        // These literal key formats are what existing saves depend on: the item id goes in
        // brackets, and a user property's name follows its prefix with no separator.
        Assert.Equal(4, game.Settings.GetInt("shopItemAvailableCount[101]"));
        Assert.Equal(StoredDate(GameClock.Now.AddHours(-1)), game.Settings.GetString("shopItemLastUsed[101]"));
        Assert.Equal("store", game.Settings.GetString("UserPropertymedia_source"));
        Assert.Equal("store", data.GetUserProperty("media_source", "organic"));
        Assert.Equal("None", data.GetUserProperty("campaign", "None"));
    }

    [Fact]
    public void The_remote_group_replaces_the_stored_one_and_the_change_is_reported()
    {
        var game = Launch();
        game.Settings.SetString("RemoteConfigABTestGroupNameSD", "old:a");
        var data = StartPlayerData();

        Remote.Finish(loaded: true, "new:b");

        Assert.Equal("new:b", data.RemoteConfigABTestGroupNameSD.Value);
        Assert.Equal("new:b", Analytics.Group);
        // The order matters: the old group is removed before the new one is added.
        Assert.Equal(["remove old:a", "add new:b"], Analytics.Reports);
    }

    /// <summary>
    /// The rows cover a failed load, whose value is ignored; a loaded group equal to the stored
    /// one, which reports nothing; and a loaded empty group, which clears the stored one with a
    /// removal and no addition. An empty reports string means no report was made.
    /// </summary>
    [Theory]
    [InlineData(false, "new:b", "old:a", "")]
    [InlineData(true, "old:a", "old:a", "")]
    [InlineData(true, "", "", "remove old:a")]
    public void Remote_values_that_did_not_load_change_nothing_and_an_empty_group_is_left(bool loaded, string remote, string expected, string reports)
    {
        var game = Launch();
        game.Settings.SetString("RemoteConfigABTestGroupNameSD", "old:a");
        var data = StartPlayerData();

        Remote.Finish(loaded, remote);

        Assert.Equal(expected, data.RemoteConfigABTestGroupNameSD.Value);
        Assert.Equal(expected, Analytics.Group);
        Assert.Equal(reports, string.Join(",", Analytics.Reports));
    }

    [Fact]
    public void Without_its_configuration_the_player_data_gives_up_with_an_error()
    {
        var game = Launch();
        // Builds MData by hand because StartPlayerData would add the configuration and then assert
        // that the data was registered.
        using (game.Host.Scenes.DeferLifecycle())
        {
            new Engine.Scenes.SceneObject("MData").AddComponent<MData>();
        }

        game.Host.StepFrames(3, 11f);

        Assert.Null(Orlick.Core.ManagersCore.Managers.Resolve<MData>());
        Assert.Contains("<b>[MData]:</b> The configuration is missing; the player data cannot start.", Errors());
    }

    /// <summary>
    /// Encodes a date as the store holds it, using the time zone of the current host's device, so
    /// it can be called only after Launch.
    /// </summary>
    private static string StoredDate(DateTime value) =>
        BinaryDate.Encode(value, Engine.GameHost.Require.Device.Clock.LocalTimeZone).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a key as its declared kind and returns text comparable with the table. The fallbacks
    /// (int.MinValue, NaN and a marker text) match no expected value, so a read that falls back
    /// cannot pass as a default.
    /// </summary>
    private static string Read(SettingsStore store, string kind, string key) => kind switch
    {
        "int" => store.GetInt(key, int.MinValue).ToString(CultureInfo.InvariantCulture),
        "float" => store.GetFloat(key, float.NaN).ToString(CultureInfo.InvariantCulture),
        _ => store.GetString(key, "(not a string)"),
    };
}
