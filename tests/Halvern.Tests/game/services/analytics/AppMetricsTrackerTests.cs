/*
 * Checks the exact events that the AppMetricsTracker.Track methods hand to the app metrics
 * service, their flushing and their log lines. The main test is table-driven: Events gives a
 * wrapper's name with the expected event, JSON and flush, and Wrappers turns that name into the
 * call to make. The other tests cover an empty A/B group, null texts, the first-start flag and the
 * logging switch. Each test makes its TestHost with fake services before it calls the tracker,
 * then reads the events the fake recorded. The group and the logging switch are static members of
 * MAnalytics, so they are set after the host is made.
 */
using Engine;
using Halvern.Analytics;
using Halvern.AppManagers;

namespace Halvern.Tests.Game.Services.Analytics;

public sealed class AppMetricsTrackerTests
{
    /// <summary>
    /// Maps a name to one tracker call with fixed arguments. The theory rows hold only the name,
    /// which keeps them plain strings and a bool that a test runner can show and tell apart. The
    /// lambdas run only when looked up, by which time the test has its host. A key must match the
    /// first column of Events, or the lookup throws. RateUsResult appears twice because its managed
    /// argument selects between two event names.
    /// </summary>
    private static readonly Dictionary<string, Action> Wrappers = new()
    {
        ["AdAvailable"] = () => AppMetricsTracker.Track.AdAvailable("rewarded", "shop", "success", 1),
        ["AdStarted"] = () => AppMetricsTracker.Track.AdStarted("interstitial", "timer", "start", 0),
        ["AdWatch"] = () => AppMetricsTracker.Track.AdWatch("rewarded", "shop", "canceled", 1, 3, "Northmarch"),
        ["SoftCurrencyChange"] = () => AppMetricsTracker.Track.SoftCurrencyChange("shop", "MoneySmall", 4, 9),
        ["CrystalsSpent"] = () => AppMetricsTracker.Track.CrystalsSpent("shop", "MoneySmall", 30, 70),
        ["CrystalsEarned"] = () => AppMetricsTracker.Track.CrystalsEarned("daily_reward", "crystals_10", 10, 80),
        ["SkipItChange"] = () => AppMetricsTracker.Track.SkipItChange("ad skip", "shop", -1, 5, 2),
        ["RateUsResult"] = () => AppMetricsTracker.Track.RateUsResult("4 stars", 1, managed: true),
        ["RateUsResultSelf"] = () => AppMetricsTracker.Track.RateUsResult("closed 2 time", 0, managed: false),
        ["ShopOpened"] = () => AppMetricsTracker.Track.ShopOpened(2),
        ["ShopTabOpenedFor"] = () => AppMetricsTracker.Track.ShopTabOpenedFor("money", "5-10"),
        ["SkinUnlocked"] = () => AppMetricsTracker.Track.SkinUnlocked("Skins", "SkinCityGold"),
        ["GachaChestGet"] = () => AppMetricsTracker.Track.GachaChestGet("case_mini", "daily_reward", 3),
        ["GachaChestOpen"] = () => AppMetricsTracker.Track.GachaChestOpen("case_mini", "a:rare:2", "1.2K", 4),
        ["GachaItemUpgrade"] = () => AppMetricsTracker.Track.GachaItemUpgrade("sky_lantern", "epic", 3),
        ["GachaItemUnlock"] = () => AppMetricsTracker.Track.GachaItemUnlock("sky_lantern", "epic"),
        ["DailyRewardClaimed"] = () => AppMetricsTracker.Track.DailyRewardClaimed(5),
        ["DailyRewardTimeSkipped"] = () => AppMetricsTracker.Track.DailyRewardTimeSkipped(5, 7),
        ["LevelStart"] = () => AppMetricsTracker.Track.LevelStart(2, 120, "Northmarch"),
        ["LevelFinish"] = () => AppMetricsTracker.Track.LevelFinish(1, 90, 2, "Northmarch"),
        ["CarsUpgradeLevel"] = () => AppMetricsTracker.Track.CarsUpgradeLevel("Northmarch", 4, 30, 6),
        ["RemoteConfigABGroupAdd"] = () => AppMetricsTracker.Track.RemoteConfigABGroupAdd("roads:b"),
        ["RemoteConfigABGroupRemove"] = () => AppMetricsTracker.Track.RemoteConfigABGroupRemove("roads:a"),
        ["TechnicalStep"] = () => AppMetricsTracker.Track.TechnicalStep("07_main_scene_loaded"),
    };

    /// <summary>
    /// Each row holds the key in Wrappers, the event name, the exact JSON and whether the event is
    /// flushed at once. The JSON is compared as text, so the order of its keys counts as much as
    /// their values. Some values are derived and not passed through: CrystalsSpent takes 30 and
    /// sends -30, CrystalsEarned takes 10 and sends 10, and LevelStart puts its level 2 into both
    /// level_number and level_count. A new wrapper needs a row here and an entry in Wrappers.
    /// </summary>
    public static TheoryData<string, string, string, bool> Events => new()
    {
        { "AdAvailable", "video_ads_available", """{"ad_type":"rewarded","placement":"shop","result":"success","connection":1,"ab_group":"t:g"}""", false },
        { "AdStarted", "video_ads_started", """{"ad_type":"interstitial","placement":"timer","result":"start","connection":0,"ab_group":"t:g"}""", false },
        { "AdWatch", "video_ads_watch", """{"ad_type":"rewarded","placement":"shop","result":"canceled","connection":1,"level_number":3,"level_type":"Northmarch","ab_group":"t:g"}""", false },
        { "SoftCurrencyChange", "soft_currency", """{"category":"shop","soft_balance":9,"item_id":"MoneySmall","value":4,"ab_group":"t:g"}""", true },
        { "CrystalsSpent", "soft_currency", """{"category":"shop","soft_balance":70,"item_id":"MoneySmall","value":-30,"ab_group":"t:g"}""", true },
        { "CrystalsEarned", "soft_currency", """{"category":"daily_reward","soft_balance":80,"item_id":"crystals_10","value":10,"ab_group":"t:g"}""", true },
        { "SkipItChange", "skipit_currency", """{"category":"ad skip","item_id":"shop","value":-1,"skipit_earned":5,"skipit_spend":2,"ab_group":"t:g"}""", true },
        { "RateUsResult", "rateus_result_managed", """{"4 stars":1,"ab_group":"t:g"}""", false },
        { "RateUsResultSelf", "rateus_result_self", """{"closed 2 time":0,"ab_group":"t:g"}""", false },
        { "ShopOpened", "shop_opened", """{"open_number_in_session":2,"ab_group":"t:g"}""", true },
        { "ShopTabOpenedFor", "shop_tab_opened_for", """{"money":"5-10","ab_group":"t:g"}""", true },
        { "SkinUnlocked", "skin_unlock", """{"skin_type":"Skins","skin_name":"SkinCityGold","skin_rarity":"common","unlock_type":"specific_currency","ab_group":"t:g"}""", false },
        { "GachaChestGet", "chest_get", """{"chest_type":"case_mini","reason":"daily_reward","chest_cnt":3,"ab_group":"t:g"}""", false },
        { "GachaChestOpen", "chest_open", """{"chest_type":"case_mini","items_reward":"a:rare:2","soft_reward":"1.2K","chest_cnt":4,"ab_group":"t:g"}""", false },
        { "GachaItemUpgrade", "item_upgarde", """{"item_id":"sky_lantern","rarity":"epic","new_level":3,"ab_group":"t:g"}""", false },
        { "GachaItemUnlock", "item_unlock", """{"item_id":"sky_lantern","rarity":"epic","ab_group":"t:g"}""", false },
        { "DailyRewardClaimed", "daily_reward_claimed", """{"streak_day":5,"ab_group":"t:g"}""", true },
        { "DailyRewardTimeSkipped", "daily_reward_time_skiped", """{"streak_day":5,"hours_left":7,"ab_group":"t:g"}""", true },
        { "LevelStart", "level_start", """{"level_number":2,"level_name":"","level_type":"Northmarch","level_count":2,"level_random":false,"total_playtime":120,"ab_group":"t:g"}""", true },
        { "LevelFinish", "level_finish", """{"level_number":1,"level_name":"","level_type":"Northmarch","level_count":1,"level_random":false,"result":"win","time":90,"cities_upgrade":2,"ab_group":"t:g"}""", true },
        { "CarsUpgradeLevel", "cars_upgrade", """{"car_level":6,"level_type":"Northmarch","continent_name":"Northmarch","level_number":4,"time":30,"ab_group":"t:g"}""", true },
        { "RemoteConfigABGroupAdd", "ab_group", """{"action":"add","ab_group_name":"roads:b","ab_group":"t:g"}""", true },
        { "RemoteConfigABGroupRemove", "ab_group", """{"action":"remove","ab_group_name":"roads:a","ab_group":"t:g"}""", true },
        { "TechnicalStep", "technical", """{"step_name":"07_main_scene_loaded","first_start":"1","ab_group":"t:g"}""", true },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_wrapper_sends_its_keys_in_order_with_the_A_B_group_last_and_flushes_as_its_event_needs(string wrapper, string eventName, string json, bool flush)
    {
        using var t = new TestHost(fakeServices: true);
        // Set before the wrapper runs, so that the group shows up as the last key of the JSON. A
        // value other than empty proves that it is really read from here.
        MAnalytics.RemoteConfigABGroup = "t:g";

        Wrappers[wrapper]();

        // Comparing the whole list also proves that the wrapper sent one event and nothing
        // besides.
        Assert.Equal([(eventName, json)], t.Services.AppMetrics.Events);
        // Counts the requests to send the buffer: ShopOpened must make exactly one, while
        // AdAvailable must make none and leave its event in the buffer.
        Assert.Equal(flush ? 1 : 0, t.Services.AppMetrics.BufferSends);
    }

    [Fact]
    public void Shop_opened_without_an_A_B_test_holds_the_opening_number_and_then_the_empty_group()
    {
        using var t = new TestHost(fakeServices: true);

        AppMetricsTracker.Track.ShopOpened(2);

        // With no group set the ab_group key is still sent, holding an empty text, so the shape of
        // the event does not depend on a test being active.
        Assert.Equal([("shop_opened", """{"open_number_in_session":2,"ab_group":""}""")], t.Services.AppMetrics.Events);
    }

    [Fact]
    public void Missing_texts_go_out_as_null_and_a_missing_tab_or_result_as_the_empty_key()
    {
        using var t = new TestHost(fakeServices: true);

        AppMetricsTracker.Track.ShopTabOpenedFor(null, "0-5");
        AppMetricsTracker.Track.RateUsResult(null, 1, managed: false);
        AppMetricsTracker.Track.GachaChestGet(null, null, 1);

        // What null turns into depends on its place. As a value it stays a JSON null, as in
        // chest_type. The tab and the result are used as keys, and a JSON key must be a string, so
        // there null becomes the empty key.
        Assert.Equal(
            [
                ("shop_tab_opened_for", """{"":"0-5","ab_group":""}"""),
                ("rateus_result_self", """{"":1,"ab_group":""}"""),
                ("chest_get", """{"chest_type":null,"reason":null,"chest_cnt":1,"ab_group":""}"""),
            ],
            t.Services.AppMetrics.Events);
    }

    [Fact]
    public void A_technical_step_is_no_first_start_once_the_not_first_launch_flag_holds_1()
    {
        using var t = new TestHost(fakeServices: true);
        // The key exists here but holds 0, which still counts as a first start. So the stored
        // value decides, not the mere presence of the key.
        t.Settings.SetInt(MData.IS_NOT_FIRST_LAUNCH_KEY, 0);
        AppMetricsTracker.Track.TechnicalStep("01_loading_scene_awake");
        // The flag says "not first", so its sense is reversed in the event: a stored 1 goes out as
        // first_start "0". The tracker reads it on each call, as the same host gives both answers.
        t.Settings.SetInt(MData.IS_NOT_FIRST_LAUNCH_KEY, 1);
        AppMetricsTracker.Track.TechnicalStep("01_loading_scene_awake");

        Assert.Equal(
            [
                """{"step_name":"01_loading_scene_awake","first_start":"1","ab_group":""}""",
                """{"step_name":"01_loading_scene_awake","first_start":"0","ab_group":""}""",
            ],
            t.Services.AppMetrics.Events.Select(e => e.Json));
    }

    [Fact]
    public void Logging_is_on_until_switched_off_and_switching_it_off_stops_the_lines_not_the_events()
    {
        using var t = new TestHost(fakeServices: true);

        AppMetricsTracker.Track.ShopOpened(2);
        // Switched off between two otherwise equal calls, whose numbers 2 and 3 tell their log
        // lines apart.
        MAnalytics.LogEnabled = false;
        AppMetricsTracker.Track.ShopOpened(3);

        // An event logs one line with its name and then one indented line per parameter, the empty
        // group included. These three lines belong to the first call; a line with 3 would mean the
        // switch was ignored.
        Assert.Equal(["[AppMetricsTracker] shop_opened", "\t open_number_in_session = 2", "\t ab_group = "], t.Messages(LogLevel.Info));
        // Both events reached the service, so the switch affects the log and not the sending.
        Assert.Equal(2, t.Services.AppMetrics.Events.Count);
    }
}
