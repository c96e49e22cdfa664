/*
 * Pins the JSON text that RecordJson writes for the save records, member order included, and what
 * it reads back from full, partial and damaged text. A test builds a record or a literal text,
 * passes it through RecordJson and compares strings or values. The host runs on a simulated device
 * whose clock begins at Start and moves only when a test advances it, so results can be compared
 * with GameClock.Now exactly. Dates are kept as text, and text that is no date is reported through
 * the host's log, which the tests read as well.
 */
using Engine;
using Engine.Device;
using Halvern.Configs;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.Records;

public sealed class SaveRecordsTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a clock moved or a time zone set in
    /// one test does not reach the next.
    /// </summary>
    private readonly SimulatedDevice _device = new(Start);
    private readonly TestHost _host;

    public SaveRecordsTests() => _host = new TestHost(device: _device);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The whole text is compared, so renaming, reordering or adding a stored member fails here.
    /// The constructor's counts size the arrays: 3 cities, 2 areas and 1 region. LastUnlockedArea
    /// starts at -1, and each merge field has nine slots, the first 0 and the rest -1.
    /// </summary>
    [Fact]
    public void A_bare_continent_record_has_its_stored_form_member_for_member()
    {
        var record = new ContinentSaveData(continentId: 7, areasCount: 2, citiesCount: 3, regionsCount: 1);

        Assert.Equal(
            "{\"ContinentId\":7,\"Level\":0,\"Keys\":0,\"Money\":0,\"ConnectedCitiesCount\":0,"
            + "\"SpeedUpgradeLevel\":0,\"IncomeUpgradeLevel\":0,\"ExpUpgradeLevel\":0,"
            + "\"CarsCurrentLevel\":0,\"TrainsCurrentLevel\":0,\"PlanesCurrentLevel\":0,\"_lastActiveTimeString\":\"\","
            + "\"WasLaunchedBefore\":false,\"Completed\":false,\"CurrentLevelProgress\":0,\"UnlockedAreasCount\":0,"
            + "\"CanUnlockNewAreasCount\":{\"value\":0},\"LastUnlockedArea\":-1,\"RoadsData\":[],"
            + "\"CitiesData\":[{\"Grade\":0,\"LevelPoints\":0},{\"Grade\":0,\"LevelPoints\":0},{\"Grade\":0,\"LevelPoints\":0}],"
            + "\"AreasData\":[{\"Unlocked\":false,\"UnlockedAtLevel\":0,\"_unlockedDateString\":\"\"},"
            + "{\"Unlocked\":false,\"UnlockedAtLevel\":0,\"_unlockedDateString\":\"\"}],"
            + "\"RegionsData\":[{\"Unlocked\":false,\"UnlockedAreasCount\":0}],"
            + "\"CarsMergeSpawnedCount\":0,\"CarsMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1],"
            + "\"TrainsMergeSpawnedCount\":0,\"TrainsMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1],"
            + "\"PlanesMergeSpawnedCount\":0,\"PlanesMergeFieldState\":[0,-1,-1,-1,-1,-1,-1,-1,-1]}",
            RecordJson.Serialize(record));
    }

    [Fact]
    public void A_played_continent_record_reads_back_as_it_was_written()
    {
        var record = new ContinentSaveData(3, 2, 2, 1)
        {
            Level = 12,
            Keys = 2,
            Money = 1.5e21,
            ConnectedCitiesCount = 2,
            CarsCurrentLevel = 4,
            WasLaunchedBefore = true,
            CurrentLevelProgress = 0.25,
            UnlockedAreasCount = 2,
            LastUnlockedArea = 1,
        };
        record.CanUnlockNewAreasCount.Value = 3;
        record.RoadsData.Add(new RoadSaveData(1, 0, 1));
        // The constructor made two cities and two areas, so index 1 is the last valid one in both
        // arrays.
        record.CitiesData![1].Grade = 2;
        record.AreasData![1].Unlocked = true;
        record.AreasData[1].UnlockedAtLevel = 1;
        record.AreasData[1].UnlockedDate = Start.UtcDateTime;
        record.LastActiveTime = Start.UtcDateTime.AddHours(1);
        var text = RecordJson.Serialize(record);

        var read = RecordJson.Deserialize<ContinentSaveData>(text)!;

        // Comparing the two texts covers the written members that have no assertion of their own;
        // the lines below check values that are wrapped, converted or nested.
        Assert.Equal(text, RecordJson.Serialize(read));
        Assert.Equal(3, read.CanUnlockNewAreasCount.Value);
        // 1.5e21 is beyond the range of a 64-bit integer, so this also requires Money to be kept
        // as a floating-point number.
        Assert.Equal(1.5e21, read.Money);
        Assert.Equal(Start.UtcDateTime, read.AreasData![1].UnlockedDate);
        Assert.Equal(Start.UtcDateTime.AddHours(1), read.LastActiveTime);
        Assert.Equal((1, 0, 1), (read.RoadsData[0].Grade, read.RoadsData[0].City1, read.RoadsData[0].City2));
    }

    /// <summary>
    /// Arrays absent from the text come back null, not sized as the counting constructor would size
    /// them, so code that reads an old or partial record has to allow for null. RoadsData and
    /// CanUnlockNewAreasCount exist all the same, and a missing last active time reads as the
    /// current time.
    /// </summary>
    [Fact]
    public void Members_missing_from_a_stored_text_stay_empty()
    {
        var read = RecordJson.Deserialize<ContinentSaveData>("{\"ContinentId\":4,\"Level\":2}")!;

        Assert.Equal(4, read.ContinentId);
        Assert.Equal(0, read.CanUnlockNewAreasCount.Value);
        Assert.Empty(read.RoadsData);
        Assert.Null(read.AreasData);
        Assert.Null(read.RegionsData);
        Assert.Null(read.CarsMergeFieldState);
        Assert.Equal(GameClock.Now, read.LastActiveTime);
    }

    /// <summary>
    /// Cut-off JSON, a word for a number, a number for an object, an object for an array, an array
    /// at the root and empty text all give null, neither an exception nor a half-filled record.
    /// </summary>
    [Theory]
    [InlineData("{\"ContinentId\":4,\"Level\":")]
    [InlineData("{\"ContinentId\":\"four\"}")]
    [InlineData("{\"CanUnlockNewAreasCount\":{\"value\":\"x\"}}")]
    [InlineData("{\"CanUnlockNewAreasCount\":5}")]
    [InlineData("{\"AreasData\":{\"Unlocked\":true}}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_damaged_continent_text_gives_no_record(string text) =>
        Assert.Null(RecordJson.Deserialize<ContinentSaveData>(text));

    [Fact]
    public void Dates_are_the_decimal_stored_form_and_the_minimum_date_is_empty()
    {
        var utc = new DateTime(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);
        // This is the layout of DateTime.ToBinary for a UTC date: the ticks with bit 62 set. It is
        // worked out here by hand, so the expected text does not depend on the code being tested.
        var expected = (utc.Ticks | 0x4000_0000_0000_0000).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Both assignments use the implicit conversion from DateTime; the minimum date becomes the
        // same empty text as a freshly constructed value.
        SerializableDateTime date = utc;
        SerializableDateTime none = DateTime.MinValue;

        Assert.Equal("{\"_serializedDate\":\"" + expected + "\"}", RecordJson.Serialize(date));
        Assert.Equal("{\"_serializedDate\":\"\"}", RecordJson.Serialize(none));
        Assert.Equal("{\"_serializedDate\":\"\"}", RecordJson.Serialize(new SerializableDateTime()));
        Assert.Equal(utc, (DateTime)RecordJson.Deserialize<Holder>("{\"Date\":{\"_serializedDate\":\"" + expected + "\"}}")!.Date);
        Assert.Equal(DateTime.MinValue, RecordJson.Deserialize<Holder>("{\"Date\":{\"_serializedDate\":\"\"}}")!.Date.Value);
        Assert.Equal(DateTime.MinValue, RecordJson.Deserialize<Holder>("{}")!.Date.Value);
    }

    /// <summary>
    /// The binary form of a local date has its top bit set, which makes it a negative 64-bit
    /// number; that is why the stored text is expected to begin with a minus sign.
    /// </summary>
    [Fact]
    public void A_local_date_reads_back_as_the_same_local_time()
    {
        // The zone is set before Now is read. With an offset of three hours, a conversion made in
        // one direction only would show as a three-hour difference.
        _device.Clock.SetTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus3", TimeSpan.FromHours(3), "plus3", "plus3"));
        var now = GameClock.Now;

        var holder = RecordJson.Deserialize<Holder>(RecordJson.Serialize(new Holder { Date = now }))!;

        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.Equal(now, holder.Date.Value);
        Assert.StartsWith("{\"Date\":{\"_serializedDate\":\"-", RecordJson.Serialize(holder), StringComparison.Ordinal);
    }

    /// <summary>
    /// A bad date costs only that date: the record around it is still read, and each bad text is
    /// logged once, in the order in which the three are met.
    /// </summary>
    [Fact]
    public void A_date_text_that_is_no_date_reads_as_none_with_an_error()
    {
        var holder = RecordJson.Deserialize<Holder>("{\"Date\":{\"_serializedDate\":\"soon\"}}")!;
        var area = RecordJson.Deserialize<AreaSaveData>("{\"_unlockedDateString\":\"12x\"}")!;
        var continent = RecordJson.Deserialize<ContinentSaveData>("{\"_lastActiveTimeString\":\"later\"}")!;

        Assert.Equal(DateTime.MinValue, holder.Date.Value);
        // The repeated read is deliberate: the log below holds a single entry for "soon", so
        // reading the value again must not report it again.
        Assert.Equal(DateTime.MinValue, holder.Date.Value);
        Assert.Equal(DateTime.MinValue, area.UnlockedDate);
        // The last active time falls back to now, unlike the other two dates, which fall back to
        // the minimum.
        Assert.Equal(GameClock.Now, continent.LastActiveTime);
        Assert.Equal(
            ["[Records]: \"soon\" is not a stored date; it is read as no date", "[Records]: \"12x\" is not a stored date; it is read as no date",
                "[Records]: \"later\" is not a stored date; it is read as no date"],
            _host.Messages(LogLevel.Error));
        // The unreadable text is not carried along; the date is written back as empty.
        Assert.Equal("{\"Date\":{\"_serializedDate\":\"\"}}", RecordJson.Serialize(holder));
    }

    /// <summary>
    /// For an area, the minimum date and the empty text stand for each other in both directions.
    /// </summary>
    [Fact]
    public void An_area_unlock_date_is_empty_for_none_and_cached_once_read()
    {
        var area = new AreaSaveData();
        Assert.Equal(DateTime.MinValue, area.UnlockedDate);

        area.UnlockedDate = Start.UtcDateTime;
        var read = RecordJson.Deserialize<AreaSaveData>(RecordJson.Serialize(area))!;
        Assert.Equal(Start.UtcDateTime, read.UnlockedDate);

        // The date has already been read at this point, so setting it must replace the cached
        // value as well as the stored text; the next two checks look at one each.
        read.UnlockedDate = DateTime.MinValue;
        Assert.Equal("{\"Unlocked\":false,\"UnlockedAtLevel\":0,\"_unlockedDateString\":\"\"}", RecordJson.Serialize(read));
        Assert.Equal(DateTime.MinValue, read.UnlockedDate);
    }

    /// <summary>
    /// Empty text and "0" differ for this member. Empty means never set and reads as now, while
    /// "0", the binary form of the minimum date, reads back as that date. An area's unlock date
    /// stores the same minimum as empty text instead.
    /// </summary>
    [Fact]
    public void The_last_active_time_of_a_fresh_record_is_now_and_a_set_minimum_is_stored_as_zero()
    {
        var record = new ContinentSaveData();
        Assert.Equal(GameClock.Now, record.LastActiveTime);

        record.LastActiveTime = DateTime.MinValue;

        Assert.Contains("\"_lastActiveTimeString\":\"0\"", RecordJson.Serialize(record), StringComparison.Ordinal);
        Assert.Equal(DateTime.MinValue, record.LastActiveTime);
    }

    [Fact]
    public void A_summary_takes_every_shared_field_and_a_never_played_record_reads_as_played_now()
    {
        var record = new ContinentSaveData(5, 1, 1, 1)
        {
            Level = 3,
            Keys = 4,
            Money = 55.5,
            ConnectedCitiesCount = 6,
            SpeedUpgradeLevel = 1,
            IncomeUpgradeLevel = 2,
            ExpUpgradeLevel = 3,
            CarsCurrentLevel = 7,
            TrainsCurrentLevel = 8,
            PlanesCurrentLevel = 9,
        };
        var summary = new SimplifiedContinentData();
        Assert.Equal(0, summary.ContinentId);

        // The record's last active time was never set, so the summary takes the current time for
        // it.
        summary.UpdateData(record);

        Assert.Equal(
            (5, 3, 4, 55.5, 6, 1, 2, 3, 7, 8, 9),
            (summary.ContinentId, summary.Level, summary.Keys, summary.Money, summary.ConnectedCitiesCount, summary.SpeedUpgradeLevel,
                summary.IncomeUpgradeLevel, summary.ExpUpgradeLevel, summary.CarsCurrentLevel, summary.TrainsCurrentLevel, summary.PlanesCurrentLevel));
        // Moving the clock shows that the summary holds a fixed moment: if it kept asking for the
        // time, the two sides would stay equal instead of drifting a minute apart.
        _device.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(summary.LastActiveTime.AddMinutes(1), GameClock.Now);
        // A time that has been set is taken over as it is, here 11:30, two hours after Start,
        // although the clock stands at 09:31.
        Assert.Equal(Start.UtcDateTime.AddHours(2), new SimplifiedContinentData(SetLastActive(record, Start.UtcDateTime.AddHours(2))).LastActiveTime);
    }

    /// <summary>
    /// A dictionary is written as three parallel lists: the keys twice, then the values in the same
    /// order. Enum keys are stored as numbers, 1000 for CitySkinDefault and 1001 for CitySkinOne,
    /// so renumbering the enum would change what saved texts mean. An empty dictionary still writes
    /// its three lists.
    /// </summary>
    [Fact]
    public void The_shop_unlocks_are_stored_as_keys_twice_and_values()
    {
        var record = new CashShopUnlockSaveData();
        record.CitySkins[CashShopItemType.CitySkinDefault] = true;
        record.CitySkins[CashShopItemType.CitySkinOne] = false;

        Assert.Equal(
            "{\"CitySkins\":{\"_keyValues\":[1000,1001],\"_keys\":[1000,1001],\"_values\":[true,false]},"
            + "\"ColorSchemes\":{\"_keyValues\":[],\"_keys\":[],\"_values\":[]}}",
            RecordJson.Serialize(record));
        Assert.Equal("{\"CitySkins\":{\"_keyValues\":[],\"_keys\":[],\"_values\":[]},\"ColorSchemes\":{\"_keyValues\":[],\"_keys\":[],\"_values\":[]}}",
            RecordJson.Serialize(new CashShopUnlockSaveData()));
    }

    /// <summary>
    /// Keys and values are matched by position. Three keys with two values leave the third, 1002,
    /// with false, and 1003 is dropped because it stands only in _keyValues. A null dictionary
    /// reads as an empty one, but a key that is no number makes the whole record null.
    /// </summary>
    [Fact]
    public void Reading_shop_unlocks_pairs_keys_with_values_and_ignores_the_key_copy()
    {
        var read = RecordJson.Deserialize<CashShopUnlockSaveData>(
            "{\"CitySkins\":{\"_keyValues\":[1003],\"_keys\":[1000,1001,1002],\"_values\":[true,true]},\"ColorSchemes\":null}")!;

        Assert.Equal(
            [KeyValuePair.Create(CashShopItemType.CitySkinDefault, true), KeyValuePair.Create(CashShopItemType.CitySkinOne, true),
                KeyValuePair.Create(CashShopItemType.CitySkinTwo, false)],
            read.CitySkins.ToArray());
        Assert.Empty(read.ColorSchemes);
        Assert.Null(RecordJson.Deserialize<CashShopUnlockSaveData>("{\"CitySkins\":{\"_keys\":[\"a\"]}}"));
    }

    /// <summary>
    /// Each row holds a record and its complete text. The fresh records show that unset lists are
    /// written as empty, not null, and unset dates as empty text; the filled ones show how arrays
    /// and nested objects are written.
    /// </summary>
    public static TheoryData<object, string> NewFeatureRecords => new()
    {
        { new GachaSaveData(), "{\"ItemsData\":[]}" },
        {
            new RaceEventSaveData(),
            "{\"EventStartedCount\":0,\"IsEventPendingActivation\":false,\"IsRaceCurrentlyActive\":false,\"IsEventPendingFinish\":false,"
            + "\"EventStartTime\":{\"_serializedDate\":\"\"},\"RaceStartTime\":{\"_serializedDate\":\"\"},\"LastEventEndTime\":{\"_serializedDate\":\"\"},"
            + "\"CurrentRaceBoostersUsedCount\":0,\"LastKnownRacersUpdateTimerValue\":0,\"CurrentRacersUpdateTimerValue\":0,\"RacersData\":[],\"GrantedRewardsMask\":0}"
        },
        {
            new ChainOfferSaveData(),
            "{\"OfferShownCount\":0,\"IsOfferActive\":false,\"LastOfferStartTime\":{\"_serializedDate\":\"\"},"
            + "\"LastOfferEndTime\":{\"_serializedDate\":\"\"},\"RewardsData\":[]}"
        },
        { new MissionsSetSaveData { MissionRewardClaimed = [false, true] }, "{\"MissionRewardClaimed\":[false,true],\"Points\":0,\"ProgressRewards\":[]}" },
        {
            new DailyRewardWeekSaveData { FirstDay = 8, ChosenRewards = [new DayRewardSaveData { Reward1Id = "Money", Reward2Id = "" }] },
            "{\"FirstDay\":8,\"ChosenRewards\":[{\"Reward1Id\":\"Money\",\"Reward2Id\":\"\"}]}"
        },
    };

    [Theory]
    [MemberData(nameof(NewFeatureRecords))]
    public void Feature_records_have_their_stored_forms(object record, string expected) =>
        Assert.Equal(expected, RecordJson.Serialize(record));

    [Fact]
    public void Filled_feature_records_keep_every_member()
    {
        var race = new RaceEventSaveData { EventStartedCount = 2, IsRaceCurrentlyActive = true, RaceStartTime = Start.UtcDateTime };
        race.RacersData = [new RacerData { Name = "Ada", CurrentPoints = 5, CurrentPointsRaw = 5.5f, CurrentPlace = 1, BotPointsPerMinuteGainValue = 0.5f }];
        var chain = new ChainOfferSaveData { OfferShownCount = 1, RewardsData = [new OfferRewardData { IsReceived = true, RewardedAdsWatched = 2, GrantedGiftsMask = 5 }] };
        var gacha = new GachaSaveData { ItemsData = [new GachaItemData { Level = 2, AvailableCardsCount = 3, IsNew = true }] };
        var missions = new MissionsSetSaveData
        {
            MissionRewardClaimed = [true],
            Points = 40,
            ProgressRewards = [new MissionsProgressRewardSaveData { GiftIds = ["Crystals10"], IsClaimed = true }],
        };

        Assert.Equal(
            "{\"Name\":\"Ada\",\"CurrentPoints\":5,\"CurrentPointsRaw\":5.5,\"CurrentPlace\":1,\"LastKnownPlace\":0,\"LastKnownPoints\":0,"
            + "\"BotPointsPerMinuteGainValue\":0.5,\"BotBoostersRequirementMetGapValue\":0}",
            RecordJson.Serialize(race.RacersData[0]));
        Assert.Equal("{\"ItemsData\":[{\"Level\":2,\"AvailableCardsCount\":3,\"IsNew\":true}]}", RecordJson.Serialize(gacha));
        Assert.Equal(
            "{\"MissionRewardClaimed\":[true],\"Points\":40,\"ProgressRewards\":[{\"GiftIds\":[\"Crystals10\"],\"IsClaimed\":true}]}",
            RecordJson.Serialize(missions));
        Assert.Contains("\"RewardsData\":[{\"IsReceived\":true,\"RewardedAdsWatched\":2,\"GrantedGiftsMask\":5}]", RecordJson.Serialize(chain), StringComparison.Ordinal);
        // Each text is read back as the record's own type and written again; equal texts mean that
        // no written member was lost or changed on the way.
        foreach (var record in new object[] { race, chain, gacha, missions })
        {
            var text = RecordJson.Serialize(record);
            Assert.Equal(text, RecordJson.Serialize(ReadAs(record.GetType(), text)));
        }

        // Equal texts say nothing about the date as a value, so it is compared once in its own
        // type.
        Assert.Equal(Start.UtcDateTime, RecordJson.Deserialize<RaceEventSaveData>(RecordJson.Serialize(race))!.RaceStartTime.Value);
    }

    /// <summary>
    /// The type is known only at run time, so the generic Deserialize is closed over it and called
    /// by reflection, with a null target because it is static. The lookup goes by name alone: a
    /// second public overload of Deserialize would make it ambiguous and throw.
    /// </summary>
    private static object ReadAs(Type type, string text) =>
        typeof(RecordJson).GetMethod(nameof(RecordJson.Deserialize))!.MakeGenericMethod(type).Invoke(null, [text])!;

    /// <summary>
    /// Changes the record it is given and returns that same instance, so the call fits inside an
    /// expression.
    /// </summary>
    private static ContinentSaveData SetLastActive(ContinentSaveData record, DateTime value)
    {
        record.LastActiveTime = value;
        return record;
    }

    /// <summary>
    /// Puts a date inside an object, so the tests can read one as a member and see what is left
    /// when the member is absent.
    /// </summary>
    public sealed class Holder
    {
        /// <summary>
        /// The initial value stays when the text has no Date, so "{}" reads as the minimum date.
        /// </summary>
        public SerializableDateTime Date = new();
    }
}
