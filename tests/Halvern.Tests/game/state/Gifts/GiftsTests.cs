/*
 * Checks what gifts do when granted and how they describe themselves: balances, levels, unlocks,
 * stored data, analytics events and log messages. A typical test builds a host and an EconomyScene
 * on it, takes a gift from the authored library or makes one from JSON, calls Grant and reads the
 * result from the scene. The scene must exist before Grant, because a money or crystals gift
 * without its manager only logs an error. CultureScope fixes the number format where a text holds
 * a decimal point.
 */
using System.Globalization;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

public class GiftsTests
{
    /// <summary>
    /// From level 1 the amount doubles with each level: at level 5 it is 1000 * 2^4 = 16000. Level
    /// 0 pays the same as level 1.
    /// </summary>
    [Theory]
    [InlineData(0, "1.00k", 1000)]
    [InlineData(1, "1.00k", 1000)]
    [InlineData(2, "2.00k", 2000)]
    [InlineData(5, "16.00k", 16000)]
    public void A_money_gift_follows_the_continent_level_when_it_is_shown_and_granted(int level, string text, double money)
    {
        using var host = new TestHost();
        using var culture = new CultureScope("en-US");
        var scene = new EconomyScene(host);
        var gift = Authored<MoneyGift>("money_s");
        // The level is set after the gift was obtained, so text and amount have to be worked out
        // at each use, not when the gift is loaded.
        scene.Record.Level = level;

        Assert.Equal(text, gift.Description);
        gift.Grant("daily_reward");

        Assert.Equal(money, scene.Record.Money);
        Assert.Equal((GiftType.Money, false), (gift.Type, gift.OneTimeGift));
    }

    /// <summary>
    /// The gathered share plus the percentage gives the levels: 0.6 + 1.5 = 2.1, so level 1 becomes
    /// 3 with a share of 0.1. A sum of exactly 1.0, as in the last case, leaves the level at 1 with
    /// its progress full.
    /// </summary>
    [Theory]
    [InlineData(150, 0.6, 3, 0.1)]
    [InlineData(150, 0.3, 2, 0.8)]
    [InlineData(200, 0.25, 3, 0.25)]
    [InlineData(25, 0.5, 1, 0.75)]
    [InlineData(50, 0.5, 1, 1.0)]
    public void An_experience_gift_adds_whole_levels_and_carries_the_share_into_the_new_level(int percents, double gathered, int level, double share)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        scene.Record.Level = 1;
        // A frame runs between setting the level and reading CCPointsToCompleteLevel, so that the
        // points belong to level 1.
        host.Step();
        scene.Record.CurrentLevelProgress = gathered * scene.Meta.CCPointsToCompleteLevel;

        // In a raw string with two dollar signs only doubled braces are filled in; the single ones
        // stay as JSON.
        TestGifts.Make<ExperienceGift>("exp", $$"""{"_levelPercents": {{percents}}}""").Grant("mini_mission");

        Assert.Equal(level, scene.Record.Level);
        // The share is carried over, not the points, so it is measured against what the level just
        // reached requires.
        Assert.Equal(share * scene.Meta.CalculateExpToLevel(level + 1), scene.Record.CurrentLevelProgress, 3);
    }

    [Theory]
    [InlineData("exp_200", "+2 LVL")]
    [InlineData("exp_100", "+1 LVL")]
    [InlineData("exp_50", "+50% EXP")]
    [InlineData("exp_25", "+25% EXP")]
    public void An_experience_gift_is_described_in_levels_or_per_cent(string name, string text)
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));

        Assert.Equal(text, Authored<ExperienceGift>(name).Description);
    }

    /// <summary>
    /// The source goes into the category field unchanged, with spaces or empty; soft_balance is the
    /// balance after the grant.
    /// </summary>
    [Theory]
    [InlineData("daily_reward")]
    [InlineData("Race Event")]
    [InlineData("Chain offer reward 3")]
    [InlineData("")]
    public void Crystals_and_skip_its_are_added_and_reported_with_the_grant_s_source(string source)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, withAnalytics: true);
        var crystals = Authored<CrystalsGift>("crystals_25");
        var skipIts = Authored<SkipItGift>("skip_it_3");

        crystals.Grant(source);
        skipIts.Grant(source);

        Assert.Equal((25, 3), (scene.Data.Crystals.Value, scene.Data.SkipIts.Value));
        Assert.Equal(
            [
                $$"""soft_currency {"category":"{{source}}","soft_balance":25,"item_id":"crystals_25","value":25,"ab_group":""}""",
                $$"""skipit_currency {"category":"{{source}}","item_id":"skip_it_3","value":3,"skipit_earned":3,"skipit_spend":0,"ab_group":""}""",
            ],
            scene.Reported("soft_currency", "skipit_currency"));
        Assert.Equal(("25", "3"), (crystals.Description, skipIts.Description));
    }

    [Fact]
    public void Without_analytics_the_currencies_are_still_granted()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);

        // With no analytics in the scene there is nobody to report to, yet the balances must
        // change and no exception may escape.
        Authored<CrystalsGift>("crystals_5").Grant("slots");
        Authored<SkipItGift>("skip_it_1").Grant("slots");

        Assert.Equal((5, 1), (scene.Data.Crystals.Value, scene.Data.SkipIts.Value));
    }

    [Fact]
    public void Tickets_and_keys_go_straight_to_their_counters()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        var tickets = Authored<SlotTicketsGift>("tickets_3");
        var keys = Authored<KeysGift>("keys_2");
        // Read before the grant, so the check holds whatever number of tickets the player data
        // starts with.
        var startTickets = scene.Data.SlotTickets.Value;

        tickets.Grant("slots");
        keys.Grant("daily_reward");

        Assert.Equal((startTickets + 3, 2), (scene.Data.SlotTickets.Value, scene.Record.Keys));
        Assert.Equal(("x3", "2"), (tickets.Description, keys.Description));
        // Keys from a gift are not reported to the missions as gained, and they start no icon
        // flight.
        Assert.Equal(0, scene.Missions.KeysGained);
        Assert.Empty(scene.FlyingItems.Flights);
    }

    /// <summary>
    /// _inSeconds picks the duration that counts: with false, 5 minutes give 300 s and the 12 is
    /// ignored; with true, the 30 s count and the 5 is ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"_inSeconds": false, "_durationInMinutes": 5, "_durationInSeconds": 12}""", "5 min", 300f)]
    [InlineData("""{"_inSeconds": true, "_durationInMinutes": 5, "_durationInSeconds": 30}""", "30 sec", 30f)]
    public void A_booster_gift_adds_speed_booster_time_and_stores_the_player_data(string json, string text, float seconds)
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));
        var scene = new EconomyScene(host);
        var gift = TestGifts.Make<BoosterGift>("booster", json);

        gift.Grant("starter_pack");

        Assert.Equal(seconds, scene.Data.SpeedBoosterActiveTimer.Value);
        // The test itself saves nothing, so the value can be found in the stored settings only if
        // Grant stores it.
        Assert.Equal(seconds, DiskSettings.Float(host, "SpeedBoosterActiveTimer"));
        Assert.Equal(text, gift.Description);
    }

    [Theory]
    [InlineData("X3", 3f)]
    [InlineData("X5", 5f)]
    [InlineData("X10", 10f)]
    [InlineData("X1p5", 1.5f)]
    [InlineData("9", 1f)]
    public void A_speed_up_gift_speeds_gameplay_up_by_its_factor(string speedUp, float factor)
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));
        using var culture = new CultureScope("en-US");
        var scene = new EconomyScene(host);
        // In the JSON a name has to be quoted and a number must not be: X3 becomes "X3", while 9
        // stays a bare 9. That number matches none of the named speeds, and the expected factor is
        // then 1.
        var value = int.TryParse(speedUp, out var number) ? number.ToString(CultureInfo.InvariantCulture) : $"\"{speedUp}\"";
        var gift = TestGifts.Make<SpeedUpGift>("speed", $$"""{"_speedUp": {{value}}, "_durationInSeconds": 2.5}""");

        gift.Grant(string.Empty);

        // Two frames hold at least one physics step, where the gameplay clock takes its factor.
        host.Step(2);

        Assert.Equal(factor, MGameplayTime.TimeScale);
        Assert.Equal("2.5 sec", gift.Description);
        Assert.NotNull(scene.GameplayTime);
    }

    /// <summary>
    /// The mini, medium and big chests use the inventory, free and premium presets in that order;
    /// the asset names given in Presets come back as chest_type.
    /// </summary>
    [Theory]
    [InlineData("chest_mini", "inventory_case")]
    [InlineData("chest_medium", "free_case")]
    [InlineData("chest_big", "premium_case")]
    public void A_chest_gift_reports_its_case_and_opens_it_on_the_items(string name, string preset)
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host, withAnalytics: true, withItems: true, tune: Presets);

        Authored<MetaChestGift>(name).Grant("daily_reward");
        host.Step();

        Assert.Equal([$$"""chest_get {"chest_type":"{{preset}}","reason":"daily_reward","chest_cnt":1,"ab_group":""}"""], scene.Reported("chest_get"));
        // Only the chest type of this event is compared, and Single also rules out a second
        // opening of the same case.
        Assert.Single(scene.Reported("chest_open"), e => e.Contains($"\"chest_type\":\"{preset}\"", StringComparison.Ordinal));

        // Without the chest panel (no screens here) the chest opens at once rather than being lost.
        Assert.Equal(1, scene.Data.GachaSD.ItemsData[0].Level);
        Assert.Contains(host.Messages(LogLevel.Warning), m => m.EndsWith($"The chest panel is not there yet; {preset} is opened without it", StringComparison.Ordinal));
    }

    [Fact]
    public void The_slot_machine_opens_a_chest_without_its_animation_and_an_unknown_chest_opens_nothing()
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));
        var scene = new EconomyScene(host, withAnalytics: true, withItems: true, tune: Presets);
        var medium = Authored<MetaChestGift>("chest_medium");

        // Without an animation there is nothing to wait for, so the returned task must already be
        // complete when it is checked below.
        var opening = medium.Grant("slots", withAnimation: false);
        // 7 is not a known chest type, so this grant must add neither a chest_get nor a
        // chest_open; the single events found below belong to the medium chest.
        TestGifts.Make<MetaChestGift>("odd", """{"_chestType": 7}""").Grant("slots");
        host.Step();

        Assert.True(opening.IsCompletedSuccessfully);
        Assert.Equal(["""chest_get {"chest_type":"free_case","reason":"slots","chest_cnt":1,"ab_group":""}"""], scene.Reported("chest_get"));
        Assert.Single(scene.Reported("chest_open"));
        Assert.Equal(1, scene.Data.GachaSD.ItemsData[0].Level);
        // The missing chest panel matters only to an opening with animation, so no warning is
        // expected here.
        Assert.Empty(host.Messages(LogLevel.Warning));
        Assert.Equal("Chest", medium.Description);
    }

    /// <summary>
    /// The range from 1 to 1 fixes the card count of a case, and the different names let the events
    /// show which preset was used.
    /// </summary>
    private static void Presets(MConfig c)
    {
        c.Gacha.InInventoryCasePreset = new GachaItemsCasePreset { AssetName = "inventory_case", CardsCountRange = new Vector2Int(1, 1) };
        c.Gacha.ShopFreeCasePreset = new GachaItemsCasePreset { AssetName = "free_case", CardsCountRange = new Vector2Int(1, 1) };
        c.Gacha.ShopPremiumCasePreset = new GachaItemsCasePreset { AssetName = "premium_case", CardsCountRange = new Vector2Int(1, 1) };
    }

    [Theory]
    [InlineData("skin_scheme_dark", "Night map")]
    [InlineData("skin_city_gold", "Golden towns")]
    public void A_skin_gift_marks_its_skin_owned_once_and_stores_the_unlocks(string name, string text)
    {
        using var host = new TestHost();
        host.Host.Localization.Load(AssetsFolder.Locate("localization"));
        var scene = new EconomyScene(host);
        var gift = Authored<SkinGift>(name);
        Assert.False(gift.AlreadyGranted);

        // Granted twice on purpose: the second grant must neither fail nor unlock anything more.
        gift.Grant("daily_reward");
        gift.Grant("daily_reward");

        Assert.True(gift.AlreadyGranted);
        var unlocks = scene.Data.CashShopUnlockData;
        // Joining both sets lets one check serve city skins and colour schemes, and shows that
        // nothing was unlocked in the other set.
        Assert.Single(unlocks.CitySkins.Concat(unlocks.ColorSchemes), e => e.Value);
        var stored = DiskSettings.Record<CashShopUnlockSaveData>(host, "CashShopData")!;
        Assert.Single(stored.CitySkins.Concat(stored.ColorSchemes), e => e.Value);
        Assert.Equal((text, GiftType.Skin, true), (gift.Description, gift.Type, gift.OneTimeGift));
    }

    [Fact]
    public void A_skin_gift_of_another_kind_of_skin_throws_and_is_never_owned()
    {
        using var host = new TestHost();
        var scene = new EconomyScene(host);
        // Skin type 2 is not one the gift can grant. AlreadyGranted still answers false without
        // throwing, while Grant throws and leaves no stored record behind.
        var gift = TestGifts.Make<SkinGift>("odd", """{"_skinType": 2}""");

        Assert.False(gift.AlreadyGranted);
        Assert.Throws<ArgumentOutOfRangeException>(() => gift.Grant(string.Empty));
        Assert.Null(DiskSettings.Record<CashShopUnlockSaveData>(host, "CashShopData"));
        Assert.NotNull(scene);
    }

    [Fact]
    public void A_grant_without_the_manager_it_needs_says_so_and_gives_nothing()
    {
        using var host = new TestHost();
        using var culture = new CultureScope("en-US");

        // No EconomyScene was built, so neither MMeta nor MData is registered; each grant logs an
        // error with the missing manager and the gift's name, and returns without throwing.
        Authored<MoneyGift>("money_s").Grant("daily_reward");
        Authored<CrystalsGift>("crystals_5").Grant("daily_reward");

        Assert.Equal(
            ["[MoneyGift]: MMeta is not available; money_s is not granted", "[CrystalsGift]: MData is not available; crystals_5 is not granted"],
            host.Messages(LogLevel.Error));
        // The text needs no manager: with no level to read it is the same as at level 0 or 1.
        Assert.Equal("1.00k", Authored<MoneyGift>("money_s").Description);
    }

    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so the configuration is read
    /// only once.
    /// </summary>
    private static readonly Lazy<ConfigLibrary> Library = new(ConfigLibrary.Load);

    /// <summary>
    /// A name missing from the library fails here, with the name as the message, rather than as a
    /// null reference later in the test.
    /// </summary>
    private static T Authored<T>(string name)
        where T : GiftBase => Library.Value.Find<T>(name) ?? throw new InvalidOperationException(name);
}
