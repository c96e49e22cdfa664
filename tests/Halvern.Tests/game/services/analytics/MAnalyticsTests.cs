/*
 * Tests MAnalytics, the manager that turns game happenings into events for the app metrics,
 * product analytics and attribution services. Started builds an EconomyScene with analytics
 * switched on and returns it with the resolved manager; a test then calls a tracking method or
 * changes game data and compares what the fake services recorded. Some work happens only when the
 * main loop runs, such as install data, the start of attribution and play time, so those tests
 * step or run the host before checking. Settings that must already be there when the manager
 * starts are written before Started is called.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.Services.Analytics;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;
using Orlick.Modules.Network;

namespace Halvern.Tests.Game.Services.Analytics;

public sealed class MAnalyticsTests
{
    /// <summary>
    /// The seconds are cut down to a multiple of five, which opens a range five wide: 7.9 gives
    /// 5-10 and 0.3 gives 0-5. The lower bound belongs to the range, so exactly 5.0 falls into 5-10
    /// and not 0-5.
    /// </summary>
    [Theory]
    [InlineData(7.9f, "5-10")]
    [InlineData(4.2f, "0-5")]
    [InlineData(5.0f, "5-10")]
    [InlineData(0.3f, "0-5")]
    public void A_shop_tab_s_time_goes_out_as_its_five_second_range(float seconds, string range)
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);

        analytics.TrackShopTabOpenedFor("money", seconds);

        Assert.Equal([$$"""shop_tab_opened_for {"money":"{{range}}","ab_group":""}"""], scene.Reported("shop_tab_opened_for"));
    }

    [Fact]
    public void Crystals_spent_in_the_shop_go_out_once_negated_with_the_balance_after_the_spend()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);
        // The balance as it stands after the spend. The tracker reports it unchanged, so a caller
        // has to take the crystals off first: the expected balance is 70 and not 40.
        scene.Data.Crystals.Value = 70;

        analytics.TrackCrystalsSpent(CashShopItemType.MoneySmall, 30);
        // The second overload takes a plain text for things that have no shop item type, and the
        // text goes out as the item_id unchanged.
        analytics.TrackCrystalsSpent("Gacha premium crate", 30);

        Assert.Equal(
            [
                """soft_currency {"category":"shop","soft_balance":70,"item_id":"MoneySmall","value":-30,"ab_group":""}""",
                """soft_currency {"category":"shop","soft_balance":70,"item_id":"Gacha premium crate","value":-30,"ab_group":""}""",
            ],
            scene.Reported("soft_currency"));
    }

    [Fact]
    public void A_skin_is_reported_only_from_the_skins_tab()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);

        // This call must leave no trace. If the tab were not checked, a second skin_unlock event
        // would appear in the list below.
        analytics.TrackSkinUnlocked(CashShopTabs.Crystals, CashShopItemType.MoneySmall);
        analytics.TrackSkinUnlocked(CashShopTabs.Skins, CashShopItemType.MoneySmall);

        Assert.Equal(
            ["""skin_unlock {"skin_type":"Skins","skin_name":"MoneySmall","skin_rarity":"common","unlock_type":"specific_currency","ab_group":""}"""],
            scene.Reported("skin_unlock"));
    }

    [Fact]
    public void Chests_and_items_report_their_counts_and_their_ids_in_lower_case_with_underscores()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t, c =>
        {
            // Names with capitals and a space, so that the change to ids such as sky_lantern can
            // be seen. They are set through the config hook, as the ids are built from the
            // configured names.
            c.Gacha.ItemsParameters[GachaItemType.Item0] = new GachaItemParameters { Name = "Sky Lantern", Rarity = GachaItemRarity.Rare };
            c.Gacha.ItemsParameters[GachaItemType.Item1] = new GachaItemParameters { Name = "Old Map", Rarity = GachaItemRarity.Common };
        });

        // Item0 is listed twice, with Item1 in between, to show that equal items are merged into
        // one entry with a count, in order of first appearance: sky_lantern:rare:2, then
        // old_map:common:1.
        analytics.TrackGachaChestOpen("case_mini", [GachaItemType.Item0, GachaItemType.Item1, GachaItemType.Item0], "1.2K");
        // A chest without items still counts as opened and sends an empty items_reward.
        analytics.TrackGachaChestOpen("case_big", [], "0");
        analytics.TrackGachaItemUpgrade(GachaItemType.Item0, 3);
        analytics.TrackGachaItemUnlock(GachaItemType.Item1);

        Assert.Equal(
            [
                """chest_open {"chest_type":"case_mini","items_reward":"sky_lantern:rare:2/old_map:common:1","soft_reward":"1.2K","chest_cnt":1,"ab_group":""}""",
                """chest_open {"chest_type":"case_big","items_reward":"","soft_reward":"0","chest_cnt":2,"ab_group":""}""",
                """item_upgarde {"item_id":"sky_lantern","rarity":"rare","new_level":3,"ab_group":""}""",
                """item_unlock {"item_id":"old_map","rarity":"common","ab_group":""}""",
            ],
            scene.Reported("chest_open", "item_upgarde", "item_unlock"));
        // The count lives in the game data and goes up with each opened chest, which is where the
        // chest_cnt values 1 and 2 come from.
        Assert.Equal(2, scene.Data.TotalMetaChestsOpenedCount.Value);
    }

    [Fact]
    public void The_connection_counts_as_1_without_a_network_manager_and_follows_it_when_there_is_one()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);
        var network = Managers.Resolve<MNetwork>()!.SceneObject;
        // Switching the object off takes the manager out of reach of Resolve, which gives the case
        // without a network manager.
        network.SetActive(false);

        analytics.TrackAdTryShow("rewarded", "shop", isReady: true);
        // The device is put offline before the manager comes back, so that the manager finds no
        // connection when it starts.
        t.Host.Device.ForcedInternetReachability = false;
        network.SetActive(true);
        // The manager is not necessarily registered at once after activation, so the test waits
        // until it can be resolved again; otherwise the next event could still report 1.
        t.RunUntil(() => Managers.Resolve<MNetwork>() != null, maxSeconds: 1);
        analytics.TrackAdTryShow("rewarded", "shop", isReady: false);
        analytics.TrackAdWatch("rewarded", "shop", finished: false);

        // Readiness chooses between success and not_available, and an unfinished watch becomes
        // canceled. No continent was set up in this scene, so the watch event falls back to level
        // 0 and the type unknown.
        Assert.Equal(
            [
                """video_ads_available {"ad_type":"rewarded","placement":"shop","result":"success","connection":1,"ab_group":""}""",
                """video_ads_available {"ad_type":"rewarded","placement":"shop","result":"not_available","connection":0,"ab_group":""}""",
                """video_ads_watch {"ad_type":"rewarded","placement":"shop","result":"canceled","connection":0,"level_number":0,"level_type":"unknown","ab_group":""}""",
            ],
            scene.Reported("video_ads_available", "video_ads_watch"));
    }

    [Fact]
    public void A_paid_impression_goes_to_product_analytics_then_to_attribution_and_a_negative_one_nowhere()
    {
        using var t = new TestHost(fakeServices: true);
        var (_, analytics) = Started(t);
        var product = t.Services.ProductAnalytics!;
        // The services are brought up by hand before the impressions are tracked, so the empty
        // lists after the first one are due to its negative revenue and not to a service that is
        // not running.
        product.Initialise();
        t.Services.AdMediation.Initialise();
        t.Step();

        // A revenue of -1 must stop the report before either service is reached.
        analytics.TrackAdRevenue("unit-x", new AdInfo("unit-x", "INTER", "Net", "timer", -1));
        Assert.Empty(product.Events);
        Assert.Empty(t.Services.Attribution.Revenue);

        analytics.TrackAdRevenue("unit-r", new AdInfo("unit-r", "REWARDED", "Net", "shop", 0.02));

        // One paid impression makes two product events, in this order, but only one attribution
        // record.
        Assert.Equal(["purchase", "ad_impression"], product.Events.Select(e => e.Name));
        var record = Assert.Single(t.Services.Attribution.Revenue);
        Assert.Equal(("Net", "FakeAds", "USD", 0.02), (record.MonetisationNetwork, record.MediationNetwork, record.Currency, record.Revenue));
        Assert.Equal(
            [new("ad_unit", "unit-r"), new("ad_type", "REWARDED"), new("placement", "shop"), new KeyValuePair<string, string>("country", "US")],
            record.Extra);
    }

    /// <summary>
    /// The rows cover how install data is read. An Organic status wins over a given source and
    /// campaign. A Non-organic status without a source is also stored as organic and None. With a
    /// source, source and campaign are kept as they are. Data without an install_status, an array,
    /// or text that is not JSON stores nothing, shown as null, and must not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"install_status":"Organic","media_source":"ads","campaign":"spring"}""", "organic", "None")]
    [InlineData("""{"install_status":"Non-organic"}""", "organic", "None")]
    [InlineData("""{"install_status":"Non-organic","media_source":"ads_net","campaign":"spring"}""", "ads_net", "spring")]
    [InlineData("""{"media_source":"ads_net"}""", null, null)]
    [InlineData("""[1, 2]""", null, null)]
    [InlineData("""not json""", null, null)]
    public void Install_data_with_a_status_becomes_stored_and_flushed_user_properties(string data, string? mediaSource, string? campaign)
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);
        var product = t.Services.ProductAnalytics!;
        product.Initialise();

        analytics.OnInstallDataReceived(data);
        // The data is handled on the main loop, so a frame has to pass before the properties are
        // there.
        t.Step();

        Assert.Equal(mediaSource, product.UserProperties.GetValueOrDefault("media_source"));
        Assert.Equal(campaign, product.UserProperties.GetValueOrDefault("campaign"));
        // Restarting before the settings are read shows that the properties were written out and
        // not merely held in memory.
        t.Restart();
        // A property is stored under "UserProperty" followed by its name. Where nothing was to be
        // stored, the expected null turns into the fallback "-".
        Assert.Equal((mediaSource ?? "-", campaign ?? "-"), (t.Settings.GetString("UserPropertymedia_source", "-"), t.Settings.GetString("UserPropertycampaign", "-")));
    }

    [Fact]
    public void Install_data_from_another_thread_is_handled_on_the_main_loop()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);

        var other = new Thread(() => analytics.OnInstallDataReceived("""{"install_status":"Non-organic","media_source":"web"}"""));
        other.Start();
        // Join makes sure that the call has returned before the check. The property is still unset
        // then, so the call only queued the work, and the Step below carries it out.
        other.Join();
        Assert.Equal("-", scene.Data.GetUserProperty("media_source", "-"));
        t.Step();

        // The data names a source but no campaign, and the missing campaign is stored as None.
        Assert.Equal(("web", "None"), (scene.Data.GetUserProperty("media_source", "-"), scene.Data.GetUserProperty("campaign", "-")));
    }

    [Fact]
    public void Install_data_that_arrives_after_the_game_has_ended_is_dropped()
    {
        using var t = new TestHost(fakeServices: true);
        var (_, analytics) = Started(t);
        // The main loop that would handle the data is gone by now. A late answer from the service
        // must therefore end quietly, without an exception for its caller.
        t.Host.Dispose();

        Assert.Null(Record.Exception(() => analytics.OnInstallDataReceived("""{"install_status":"Organic"}""")));
    }

    [Fact]
    public void Attribution_starts_one_frame_after_ad_mediation_is_ready_and_without_an_application_id_has_no_customer_id()
    {
        using var t = new TestHost(fakeServices: true);

        // The mediation service has not started yet: the flag is raised by hand below.
        t.Services.AdMediation.Answering.Never = true;
        Started(t);
        t.Step(3);
        // Three frames without the flag show that attribution really waits for it and not just for
        // some frames to pass.
        Assert.False(t.Services.Attribution.IsStarted);

        // The mediation controller raises the flag during a frame; attribution starts in the next one.
        LoopTiming.Post(static () => MAds.MediationSdkInitialised.Value = true);
        t.Step();
        Assert.True(MAds.MediationSdkInitialised.Value);
        Assert.False(t.Services.Attribution.IsStarted);
        t.Step();

        Assert.True(t.Services.Attribution.IsStarted);
        // This scene sets no application id, and attribution starts all the same, with null as its
        // customer id.
        Assert.Null(t.Services.Attribution.CustomerUserId);
    }

    [Fact]
    public void The_debug_panel_switches_on_logging_and_the_services_debug_output()
    {
        using var t = new TestHost(fakeServices: true);
        // The panel is switched on through the config hook, since the manager reads this setting
        // while it starts.
        Started(t, c => c.Dev.EnableDevPanel = true);

        Assert.True(MAnalytics.LogEnabled);
        Assert.True(t.Services.Attribution.DebugLogging);
        Assert.True(t.Services.AdMediation.VerboseLogging);
    }

    [Fact]
    public void Without_the_debug_panel_logging_takes_the_authored_value_and_a_left_debug_mode_is_cleared()
    {
        using var t = new TestHost(fakeServices: true);
        // Leftovers of an earlier debug session, written before Started because the clean-up
        // happens while the manager starts.
        t.Settings.SetInt(MAnalytics.PRODUCT_ANALYTICS_DEBUG_MODE_KEY, 1);
        t.Settings.SetInt(MAnalytics.PRODUCT_ANALYTICS_DEBUG_EVENTS_KEY, 1);
        // Logging is on before the manager starts, so the False below is the work of the start and
        // not a default.
        Assert.True(MAnalytics.LogEnabled);

        Started(t);

        Assert.False(MAnalytics.LogEnabled);
        Assert.False(t.Services.Attribution.DebugLogging);
        // The keys must be gone altogether; HasKey would still be true if they were merely set to
        // 0.
        Assert.False(t.Settings.HasKey(MAnalytics.PRODUCT_ANALYTICS_DEBUG_MODE_KEY));
        Assert.False(t.Settings.HasKey(MAnalytics.PRODUCT_ANALYTICS_DEBUG_EVENTS_KEY));
    }

    [Fact]
    public void Play_time_counts_ten_seconds_of_real_time_per_tick_whatever_the_time_scale()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, _) = Started(t);
        // A time scale of zero would stop a timer that runs on game time, so any counted time must
        // come from real time.
        GameTime.TimeScale = 0;

        t.Run(9.9);
        Assert.Equal(0, scene.Data.TotalPlaytime.Value);
        // Together with the 9.9 seconds above this makes 30.1, just past the third tick: three
        // ticks of ten give 30. The first run ends just short of a tick to show that part of one
        // is not counted.
        t.Run(20.2);

        Assert.Equal(30, scene.Data.TotalPlaytime.Value);
    }

    [Fact]
    public void City_upgrades_are_counted_and_go_out_with_the_finish_of_their_level()
    {
        using var t = new TestHost(fakeServices: true);
        var (scene, analytics) = Started(t);
        // The continent gives the events their level_type, and it has to be there before any level
        // is reported.
        scene.Continent(name: "Testland");
        scene.City(null, Vector3.Zero);

        analytics.TrackCityUpgrade();
        analytics.TrackCityUpgrade();
        // The count jumps from 0 to 4, which makes one finish, for level 4, and not four. It takes
        // the two upgrades with it, and the start of level 5 follows.
        scene.Data.TotalLevelsGained.Value = 4;
        analytics.TrackCityUpgrade();
        // Only the upgrade tracked since the last finish goes out here, so cities_upgrade is 1 and
        // not 3: the counter starts afresh with each finish.
        scene.Data.TotalLevelsGained.Value = 5;

        Assert.Equal(
            [
                """level_start {"level_number":1,"level_name":"","level_type":"Testland","level_count":1,"level_random":false,"total_playtime":0,"ab_group":""}""",
                """level_finish {"level_number":4,"level_name":"","level_type":"Testland","level_count":4,"level_random":false,"result":"win","time":0,"cities_upgrade":2,"ab_group":""}""",
                """level_start {"level_number":5,"level_name":"","level_type":"Testland","level_count":5,"level_random":false,"total_playtime":0,"ab_group":""}""",
                """level_finish {"level_number":5,"level_name":"","level_type":"Testland","level_count":5,"level_random":false,"result":"win","time":0,"cities_upgrade":1,"ab_group":""}""",
                """level_start {"level_number":6,"level_name":"","level_type":"Testland","level_count":6,"level_random":false,"total_playtime":0,"ab_group":""}""",
            ],
            scene.Reported("level_start", "level_finish"));
        // Attribution gets an event for level 4 but none for level 5, although both finishes went
        // to app metrics.
        Assert.Equal(["level_complete_4"], t.Services.Attribution.Events.Select(e => e.Name));
    }

    private static (EconomyScene Scene, MAnalytics Analytics) Started(TestHost t, Action<MConfig>? tune = null)
    {
        // The tune action adjusts the config for the scene. The analytics manager is present only
        // because withAnalytics is set, and the Resolve below relies on that.
        var scene = new EconomyScene(t, tune, withAnalytics: true);
        return (scene, Managers.Resolve<MAnalytics>()!);
    }
}
