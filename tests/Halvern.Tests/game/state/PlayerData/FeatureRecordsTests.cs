/*
 * Checks how the player data loads, repairs and saves its feature records: the daily reward week,
 * missions sets, items, race event, chain offer, shop unlocks and the no-ads grant. A test
 * launches a game, plants stored text if it needs any, sets up the reward configuration and only
 * then starts the player data, since loading and repairing happen in that start. The results are
 * checked both in memory and in the stored text. Several tests plant text the serializer would not
 * write itself, so an unchanged text proves that the record was not saved again.
 */
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Modules.Data;
using R3;

namespace Halvern.Tests.Game.State.PlayerData;

public sealed class FeatureRecordsTests : PlayerDataTestBase
{
    /// <summary>
    /// One gift for each day of a week, in order, so index 0 is the first day. SetUpWeek builds the
    /// default sets from it and the tests expect a newly chosen week to equal it.
    /// </summary>
    private static readonly string[] WeekGifts = ["money_s", "money_m", "exp_25", "exp_50", "crystals_10", "crystals_25", "keys_1"];

    [Fact]
    public void A_first_start_chooses_and_stores_the_first_week_of_daily_rewards()
    {
        var game = Launch();
        // The week is chosen while the player data starts, so the configuration has to be in place
        // before that.
        SetUpWeek();

        var data = StartPlayerData();

        var week = data.DailyRewardCurrentWeekData!;
        Assert.Equal(1, week.FirstDay);
        Assert.Equal(WeekGifts, week.ChosenRewards.Select(d => d.Reward1!.AssetName));
        // Only the second day is set up with two gifts, so index 1 has a second one and index 0
        // has none.
        Assert.Equal("exp_10", week.ChosenRewards[1].Reward2!.AssetName);
        Assert.Null(week.ChosenRewards[0].Reward2);
        // The full text pins the stored format: gifts are kept by name, and an absent second gift,
        // null in memory, is written as an empty string.
        Assert.Equal(
            "{\"FirstDay\":1,\"ChosenRewards\":[{\"Reward1Id\":\"money_s\",\"Reward2Id\":\"\"},{\"Reward1Id\":\"money_m\",\"Reward2Id\":\"exp_10\"},"
            + "{\"Reward1Id\":\"exp_25\",\"Reward2Id\":\"\"},{\"Reward1Id\":\"exp_50\",\"Reward2Id\":\"\"},{\"Reward1Id\":\"crystals_10\",\"Reward2Id\":\"\"},"
            + "{\"Reward1Id\":\"crystals_25\",\"Reward2Id\":\"\"},{\"Reward1Id\":\"keys_1\",\"Reward2Id\":\"\"}]}",
            game.Settings.GetString("DailyRewardsData"));
    }

    [Fact]
    public void The_week_is_renewed_once_the_current_day_leaves_it_and_specific_days_take_their_own_set()
    {
        var game = Launch();
        SetUpWeek();
        var data = StartPlayerData();
        var stored = game.Settings.GetString("DailyRewardsData");

        // Day 3 lies within the week of days 1 to 7, so the check must leave the stored text
        // alone.
        data.DailyRewardCurrentDay.Value = 3;
        data.CheckForWeekDataUpdate();
        Assert.Equal(stored, game.Settings.GetString("DailyRewardsData"));

        // Day 8 is the first day beyond that week, so a new one covering days 8 to 14 is chosen.
        data.DailyRewardCurrentDay.Value = 8;
        data.CheckForWeekDataUpdate();

        var week = data.DailyRewardCurrentWeekData!;
        Assert.Equal(8, week.FirstDay);
        // Day 9 has a set of its own and sits at index 9 - 8 = 1. Its neighbours, days 8 and 10,
        // take the default sets for the first and third day.
        Assert.Equal("skin_city_gold", week.ChosenRewards[1].Reward1!.AssetName);
        Assert.Equal("money_s", week.ChosenRewards[0].Reward1!.AssetName);
        Assert.Equal("exp_25", week.ChosenRewards[2].Reward1!.AssetName);
        Assert.StartsWith("{\"FirstDay\":8,", game.Settings.GetString("DailyRewardsData"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_week_is_read_back_with_its_gifts_and_a_random_gift_is_kept()
    {
        Launch();
        SetUpWeek();
        var set = Library.Get<DailyRewardsConfig>().DefaultRewards[3];
        // The fourth day now draws one of the crystal gifts, so the result is known only after the
        // start.
        set.Reward1 = new RewardData { UseRandom = true, RandomFrom = RewardGroup.Crystals };
        StartPlayerData();
        var drawn = Data.DailyRewardCurrentWeekData!.ChosenRewards[3].Reward1!.AssetName;
        Assert.Contains(drawn, new[] { "crystals_10", "crystals_25" });
        // Day 4 stays inside the stored week; a day past 7 would have it replaced at the next
        // start.
        Data.DailyRewardCurrentDay.Value = 4;

        Launch();
        // This puts the fixed exp_50 back on the fourth day. Finding the drawn crystal gift there
        // afterwards shows that it was read from the store and neither drawn nor chosen again.
        SetUpWeek();
        StartPlayerData();

        Assert.Equal(drawn, Data.DailyRewardCurrentWeekData!.ChosenRewards[3].Reward1!.AssetName);
        Assert.Equal("exp_10", Data.DailyRewardCurrentWeekData.ChosenRewards[1].Reward2!.AssetName);
    }

    /// <summary>
    /// In order: six days instead of seven, a first day of 0, an unknown gift, an empty first gift,
    /// an unknown second gift, a null day and no list of days. The valid days name money_xl, which
    /// is not among WeekGifts, so a week that was wrongly kept would be noticed.
    /// </summary>
    public static TheoryData<string> RejectedWeeks => new()
    {
        "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 6)) + "]}",
        "{\"FirstDay\":0,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 7)) + "]}",
        "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 6).Append(Day("no_such_gift"))) + "]}",
        "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 6).Append(Day(""))) + "]}",
        "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 6).Append(Day("money_xl", "nothing"))) + "]}",
        "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("money_xl"), 6).Append("null")) + "]}",
        "{\"FirstDay\":1}",
    };

    [Theory]
    [MemberData(nameof(RejectedWeeks))]
    public void A_stored_week_that_is_incomplete_or_names_an_unknown_gift_is_dropped_for_a_new_one(string stored)
    {
        var game = Launch();
        SetUpWeek();
        game.Settings.SetString("DailyRewardsData", stored);

        var data = StartPlayerData();

        Assert.Equal(WeekGifts, data.DailyRewardCurrentWeekData!.ChosenRewards.Select(d => d.Reward1!.AssetName));
        // The new week must also replace the rejected text in the store, or the next start would
        // meet the same bad week again.
        Assert.StartsWith("{\"FirstDay\":1,\"ChosenRewards\":[{\"Reward1Id\":\"money_s\"", game.Settings.GetString("DailyRewardsData"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_gift_named_only_by_a_daily_set_is_known_to_a_stored_week()
    {
        var game = Launch();
        SetUpWeek();
        // The configuration gives skin_city_gold to day 9 only and would not choose it for seven
        // days running. Finding the text unchanged therefore means that the stored week was
        // accepted.
        var stored = "{\"FirstDay\":1,\"ChosenRewards\":[" + string.Join(",", Enumerable.Repeat(Day("skin_city_gold", "exp_10"), 7)) + "]}";
        game.Settings.SetString("DailyRewardsData", stored);

        var data = StartPlayerData();

        Assert.All(data.DailyRewardCurrentWeekData!.ChosenRewards, day => Assert.Equal("skin_city_gold", day.Reward1!.AssetName));
        Assert.Equal(stored, game.Settings.GetString("DailyRewardsData"));
    }

    [Fact]
    public void A_missing_missions_set_is_new_sized_as_configured_and_its_start_time_is_now()
    {
        var game = Launch();
        // An old start time with no set to go with it. As the set is created anew, its time must
        // be replaced by the current one.
        game.Settings.SetString("DailyMissionsSetStartTime", StoredDate(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));

        var data = StartPlayerData();

        // The lengths, five daily and seven weekly, come from the configured missions.
        Assert.Equal(new bool[5], data.DailyMissionsData!.MissionRewardClaimed);
        Assert.Equal(new bool[7], data.WeeklyMissionsData!.MissionRewardClaimed);
        Assert.Equal(GameClock.Now, data.DailyMissionsSetStartTime.Value);
        Assert.Equal("{\"MissionRewardClaimed\":[false,false,false,false,false],\"Points\":0,\"ProgressRewards\":[]}", game.Settings.GetString("DailyMissionsData"));
        // Same, not Equal: the accessors have to hand out the live objects, so that a change made
        // through them reaches what is saved.
        Assert.Same(data.WeeklyMissionsData, data.GetMissionsSetSaveData(MissionSetType.Weekly));
        Assert.Same(data.DailyMissionsSetStartTime, data.GetMissionsSetStartTimeRP(MissionSetType.Daily));
    }

    [Fact]
    public void A_stored_set_is_resized_to_the_configured_count_and_negative_points_become_zero()
    {
        var game = Launch();
        // Three claims against five configured missions, and negative points.
        game.Settings.SetString("DailyMissionsData", "{\"MissionRewardClaimed\":[true,false,true],\"Points\":-4,\"ProgressRewards\":[{\"GiftIds\":[\"money_s\"],\"IsClaimed\":true}]}");
        var weekly = "{\"MissionRewardClaimed\":[true,false,false,false,false,false,true],\"Points\":30,\"ProgressRewards\":[]}";
        // Blanks around the commas keep the JSON valid but unlike the serializer's output, so a
        // needless save would change the text.
        game.Settings.SetString("WeeklyMissionsData", weekly.Replace(",", " , ", StringComparison.Ordinal));

        var data = StartPlayerData();

        // The three stored claims keep their positions and the two added ones are unclaimed.
        Assert.Equal([true, false, true, false, false], data.DailyMissionsData!.MissionRewardClaimed!);
        Assert.Equal(0, data.DailyMissionsData.Points);
        Assert.Equal(
            "{\"MissionRewardClaimed\":[true,false,true,false,false],\"Points\":0,\"ProgressRewards\":[{\"GiftIds\":[\"money_s\"],\"IsClaimed\":true}]}",
            game.Settings.GetString("DailyMissionsData"));
        // This set already fits the configuration, so its text stays as planted, while the
        // corrected daily set above is written back.
        Assert.Equal(weekly.Replace(",", " , ", StringComparison.Ordinal), game.Settings.GetString("WeeklyMissionsData"));
        Assert.Equal(30, data.WeeklyMissionsData!.Points);
    }

    /// <summary>
    /// The first text can be read but has no list of claims; the second breaks off in the middle.
    /// Both lead to a new set, and the 12 points of the first are lost with it.
    /// </summary>
    [Theory]
    [InlineData("{\"Points\":12}")]
    [InlineData("{\"MissionRewardClaimed\":[tru")]
    public void A_stored_set_without_claims_or_unreadable_is_replaced_without_touching_its_start_time(string stored)
    {
        var game = Launch();
        var started = new DateTime(2026, 5, 3, 0, 0, 0, DateTimeKind.Utc);
        game.Settings.SetString("WeeklyMissionsData", stored);
        game.Settings.SetString("WeeklyMissionsSetStartTime", StoredDate(started));

        var data = StartPlayerData();

        Assert.Equal(new bool[7], data.WeeklyMissionsData!.MissionRewardClaimed);
        Assert.Equal(0, data.WeeklyMissionsData.Points);
        // Unlike a set that is missing altogether, a replaced one keeps its stored start time, so
        // the running period is not prolonged.
        Assert.Equal(started, data.WeeklyMissionsSetStartTime.Value);
        Assert.Equal("{\"MissionRewardClaimed\":[false,false,false,false,false,false,false],\"Points\":0,\"ProgressRewards\":[]}", game.Settings.GetString("WeeklyMissionsData"));
    }

    [Fact]
    public void Without_configured_missions_a_stored_set_keeps_no_claims()
    {
        var game = Launch();
        Missions.DailyMissions.Clear();
        // A negative count must act like zero and give an empty list, not fail when the array is
        // created.
        Missions.WeeklyMissionsCount = -2;
        game.Settings.SetString("DailyMissionsData", "{\"MissionRewardClaimed\":[true,false,true],\"Points\":3,\"ProgressRewards\":[]}");

        var data = StartPlayerData();

        Assert.Empty(data.DailyMissionsData!.MissionRewardClaimed!);
        // Only the claims depend on the configured missions; the points stay.
        Assert.Equal(3, data.DailyMissionsData.Points);
        Assert.Empty(data.WeeklyMissionsData!.MissionRewardClaimed!);
    }

    [Fact]
    public void Missions_sets_other_than_daily_and_weekly_are_refused()
    {
        Launch();
        var data = StartPlayerData();

        // Player data exists for the daily and weekly sets only. Each of the four methods has to
        // refuse another type, be it a named one or a number cast to the enum, and not fall back
        // to one of the two.
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => data.GetMissionsSetSaveData(MissionSetType.Mini)).ParamName);
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => data.GetMissionsSetStartTimeRP((MissionSetType)7)).ParamName);
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => data.SetMissionsSetData(MissionSetType.Mini, null)).ParamName);
        Assert.Equal("setType", Assert.Throws<ArgumentOutOfRangeException>(() => data.SaveMissionsSetData(MissionSetType.Mini)).ParamName);
    }

    [Fact]
    public void A_missing_set_is_not_saved()
    {
        var game = Launch();
        var data = StartPlayerData();
        data.SetMissionsSetData(MissionSetType.Daily, null);
        // Starting the player data has already stored a set, so the key is removed; if it exists
        // afterwards, the save call wrote it.
        game.Settings.DeleteKey("DailyMissionsData");

        data.SaveMissionsSetData(MissionSetType.Daily);

        Assert.False(game.Settings.HasKey("DailyMissionsData"));
    }

    [Fact]
    public void The_items_record_is_lengthened_to_every_item_and_saved()
    {
        var game = Launch();
        // Seven items are stored where the game has nine, as in a record from before two items
        // were added.
        var seven = Enumerable.Repeat("{\"Level\":2,\"AvailableCardsCount\":1,\"IsNew\":true}", 7);
        game.Settings.SetString("GachaData", "{\"ItemsData\":[" + string.Join(",", seven) + "]}");

        var data = StartPlayerData();

        Assert.Equal(9, data.GachaSD.ItemsData.Length);
        // Index 6 is the last stored item and must be kept; index 8 is one of the two that were
        // added and holds default values.
        Assert.Equal((2, 1, true), (data.GachaSD.ItemsData[6].Level, data.GachaSD.ItemsData[6].AvailableCardsCount, data.GachaSD.ItemsData[6].IsNew));
        Assert.Equal(default, data.GachaSD.ItemsData[8]);
        Assert.Equal(RecordJson.Serialize(data.GachaSD), game.Settings.GetString("GachaData"));
    }

    [Fact]
    public void Records_that_are_absent_are_new_and_saved_except_the_shop_unlocks()
    {
        var game = Launch();

        var data = StartPlayerData();

        Assert.Equal(9, data.GachaSD.ItemsData.Length);
        Assert.Equal(RecordJson.Serialize(new RaceEventSaveData()), game.Settings.GetString("RaceEventData"));
        Assert.Equal(RecordJson.Serialize(new ChainOfferSaveData()), game.Settings.GetString("ChainOfferData"));
        Assert.Equal(RecordJson.Serialize(data.GachaSD), game.Settings.GetString("GachaData"));
        // The unlocks are usable as an empty record in memory, but nothing is stored for them
        // until they are saved.
        Assert.Empty(data.CashShopUnlockData.CitySkins);
        Assert.False(game.Settings.HasKey("CashShopData"));
    }

    [Fact]
    public void Stored_feature_records_are_taken_as_they_are()
    {
        var game = Launch();
        // The blank at the start, like the one at the end of the chain offer text, would vanish if
        // the record were written again, so it reveals an unwanted save.
        var race = " {\"EventStartedCount\":3,\"IsRaceCurrentlyActive\":true,\"RacersData\":[{\"Name\":\"Bea\",\"CurrentPoints\":9}]}";
        var chain = "{\"OfferShownCount\":2,\"RewardsData\":[{\"IsReceived\":true,\"RewardedAdsWatched\":1,\"GrantedGiftsMask\":3}]} ";
        game.Settings.SetString("RaceEventData", race);
        game.Settings.SetString("ChainOfferData", chain);
        // Keys and values are stored as parallel arrays, and key 1000 is read as CitySkinDefault.
        // ColorSchemes is left out and must load as empty, not as null.
        game.Settings.SetString("CashShopData", "{\"CitySkins\":{\"_keyValues\":[1000],\"_keys\":[1000],\"_values\":[true]}}");

        var data = StartPlayerData();

        Assert.Equal((3, true, "Bea", 9), (data.RaceEventSD.EventStartedCount, data.RaceEventSD.IsRaceCurrentlyActive, data.RaceEventSD.RacersData[0].Name, data.RaceEventSD.RacersData[0].CurrentPoints));
        Assert.Equal((2, 3), (data.ChainOfferSD.OfferShownCount, data.ChainOfferSD.RewardsData[0].GrantedGiftsMask));
        Assert.True(data.CashShopUnlockData.CitySkins[CashShopItemType.CitySkinDefault]);
        Assert.Empty(data.CashShopUnlockData.ColorSchemes);
        Assert.Equal(race, game.Settings.GetString("RaceEventData"));
        Assert.Equal(chain, game.Settings.GetString("ChainOfferData"));
    }

    [Fact]
    public void Saving_a_feature_record_writes_it_at_once_and_tells_its_listeners()
    {
        Launch();
        var data = StartPlayerData();
        var heard = new List<string>();
        data.GachaItemsDataUpdated.Subscribe(_ => heard.Add("gacha"));
        data.RaceEventDataUpdated.Subscribe(_ => heard.Add("race"));
        data.GachaSD.ItemsData[4].Level = 3;
        data.RaceEventSD.EventStartedCount = 2;
        data.ChainOfferSD.OfferShownCount = 5;
        data.CashShopUnlockData.ColorSchemes[CashShopItemType.ColorSchemeOne] = true;

        data.SaveGachaData();
        data.SaveRaceEventData();
        data.SaveChainOfferData();
        data.SaveCashShopUnlockData();

        // Each save notifies once, in the order of the calls.
        Assert.Equal(["gacha", "race"], heard);
        // The game has not been told to quit, so the values found from here on must come from the
        // four save calls.
        Launch();
        StartPlayerData();
        Assert.Equal(3, Data.GachaSD.ItemsData[4].Level);
        Assert.Equal(2, Data.RaceEventSD.EventStartedCount);
        Assert.Equal(5, Data.ChainOfferSD.OfferShownCount);
        Assert.True(Data.CashShopUnlockData.ColorSchemes[CashShopItemType.ColorSchemeOne]);
    }

    [Fact]
    public void The_no_ads_grant_is_read_after_the_records_and_saved_at_once()
    {
        var game = Launch();
        // The grant is stored as an integer, with 1 read as true.
        game.Settings.SetInt("NoAdsPurchased", 1);
        var data = StartPlayerData();
        Assert.True(data.NoAdsPurchased.Value);

        // Assigning the value is enough to store it; no save method is called before the next
        // launch.
        data.NoAdsPurchased.Value = false;
        Launch();
        StartPlayerData();

        Assert.False(Data.NoAdsPurchased.Value);
    }

    /// <summary>
    /// The texts belong by position to the keys listed in the test below: continent, shop unlocks,
    /// reward week, missions, items, race event and chain offer. The fourth text serves both
    /// missions sets, so a new record kind needs a text in each row and a key at the same position.
    /// </summary>
    public static TheoryData<string, string[]> CorruptRecords => new()
    {
        { "truncated", ["{\"Level\":3,\"Mon", "{\"CitySkins\":{\"_keys\":[10", "{\"FirstDay\":1,\"Cho", "{\"MissionRewardClaimed\":[tr", "{\"ItemsData\":[{", "{\"EventStarted", "{\"OfferShownCount\":"] },
        { "wrong types", ["{\"Level\":\"three\"}", "{\"CitySkins\":5}", "{\"FirstDay\":\"one\"}", "{\"MissionRewardClaimed\":\"all\"}", "{\"ItemsData\":{\"Level\":1}}", "{\"EventStartedCount\":true}", "{\"OfferShownCount\":[1]}"] },
        { "empty", ["", "", "", "", "", "", ""] },
    };

    [Theory]
    [MemberData(nameof(CorruptRecords))]
    public void Every_kind_of_corrupted_record_loads_as_its_default_with_an_error(string kind, string[] texts)
    {
        // The kind only labels the case in the test results, and this check is its only use.
        Assert.NotEmpty(kind);
        var game = Launch();
        SetUpWeek();
        // The id has to match the CD[3] key below, so that the damaged continent record is the one
        // that gets loaded.
        TestContinent.Create(3);
        string[] keys = ["CD[3]", "CashShopData", "DailyRewardsData", "DailyMissionsData", "GachaData", "RaceEventData", "ChainOfferData"];
        for (var i = 0; i < keys.Length; i++)
        {
            game.Settings.SetString(keys[i], texts[i]);
        }

        game.Settings.SetString("WeeklyMissionsData", texts[3]);

        var data = StartPlayerData();

        Assert.Equal(Core.StartMoney, data.CCData.Money);
        // The state of a new continent with three areas: only the first is unlocked.
        Assert.Equal([true, false, false], data.CCData.AreasData!.Select(a => a.Unlocked));
        Assert.Empty(data.CashShopUnlockData.CitySkins);
        Assert.Equal(WeekGifts, data.DailyRewardCurrentWeekData!.ChosenRewards.Select(d => d.Reward1!.AssetName));
        Assert.Equal(new bool[5], data.DailyMissionsData!.MissionRewardClaimed);
        Assert.Equal(new bool[7], data.WeeklyMissionsData!.MissionRewardClaimed);
        Assert.Equal(RecordJson.Serialize(new GachaSaveData { ItemsData = new GachaItemData[9] }), RecordJson.Serialize(data.GachaSD));
        Assert.Equal(RecordJson.Serialize(new RaceEventSaveData()), RecordJson.Serialize(data.RaceEventSD));
        Assert.Equal(RecordJson.Serialize(new ChainOfferSaveData()), RecordJson.Serialize(data.ChainOfferSD));
        // One error is expected for each key and no others, even for empty text, because a key
        // that is present but empty is not the same as a missing one. Both sides are sorted, so
        // the order of loading does not matter.
        Assert.Equal(
            keys.Append("WeeklyMissionsData").Order(StringComparer.Ordinal).Select(key => "[DataManager]: couldn't get correct data for serializable from key \"" + key + "\""),
            Errors().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Builds one day in its stored form. Leaving out the second name gives an empty string, the
    /// stored sign for no second gift.
    /// </summary>
    private static string Day(string reward1, string reward2 = "") => "{\"Reward1Id\":\"" + reward1 + "\",\"Reward2Id\":\"" + reward2 + "\"}";

    /// <summary>
    /// Dates are stored as an encoded number in text form. UTC and the invariant culture keep the
    /// result independent of the machine the tests run on.
    /// </summary>
    private static string StoredDate(DateTime value) =>
        BinaryDate.Encode(value, TimeZoneInfo.Utc).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A week of fixed gifts, a second gift on the second day and a set of its own for day 9.</summary>
    private void SetUpWeek()
    {
        var config = Library.Get<DailyRewardsConfig>();
        // Clearing first removes the rewards the configuration came with, so the chosen week
        // depends on WeekGifts alone. It also lets a test call this again after changing a set.
        config.DefaultRewards.Clear();
        foreach (var name in WeekGifts)
        {
            config.DefaultRewards.Add(new DailyRewardSet { Reward1 = new RewardData { Gift = Gift(name) } });
        }

        // The list counts from zero, so index 1 is the second day; the flag and the second gift
        // are set together.
        config.DefaultRewards[1].TwoRewards = true;
        config.DefaultRewards[1].Reward2 = new RewardData { Gift = Gift("exp_10") };
        config.SpecificDayRewards.Clear();
        // Keyed by the day number and not by an index: 9 is the second day of the week that starts
        // on day 8.
        config.SpecificDayRewards[9] = new DailyRewardSet { Reward1 = new RewardData { Gift = Gift("skin_city_gold") } };
    }

    /// <summary>
    /// An unknown name fails here with the name in the message, and not later as a null gift inside
    /// a week.
    /// </summary>
    private GiftBase Gift(string name) => Library.Find<GiftBase>(name) ?? throw new InvalidOperationException(name);
}
