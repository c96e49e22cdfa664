/*
 * Tests how the items manager grants cards, unlocks and upgrades items, sums boosts, draws cards
 * and loads stored items. Scene builds an economy scene on the small configuration of ItemsConfig,
 * lets the test alter it, and marks the tutorial as done unless told otherwise. Tests often write
 * levels and cards straight into ItemsData, where position n belongs to Item n, then call
 * scene.Items and read back the data, the reported events and the warnings.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using static Halvern.Configs.GachaItemType;
using static Halvern.Tests.Game.Features.ItemsConfig;

namespace Halvern.Tests.Game.Features;

public class CollectibleItemsTests
{
    /// <summary>
    /// The cost is for leaving the given level: 1 at level 0, then twice the level, so level 3
    /// costs 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(10, 20)]
    public void The_next_level_costs_1_card_to_unlock_then_2_more_for_every_level(int level, int cost)
    {
        using var host = new TestHost();
        var scene = Scene(host);
        scene.Data.GachaSD.ItemsData[4].Level = level;

        Assert.Equal(cost, scene.Items!.GetCardsCountForUpgrade(Item4));
    }

    [Fact]
    public void A_four_card_chest_before_the_first_upgrade_gives_the_tutorial_item_level_1_and_3_cards()
    {
        using var host = new TestHost();
        var scene = Scene(host, pastTutorial: false);
        var items = scene.Items!;

        // The big chest holds 4 to 4 cards, so the count is fixed, and during the tutorial all go
        // to Item0. The first unlocks it at level 1 and 3 stay held, which covers the cost of 2
        // for the next level.
        items.OpenGiftBigCase(withAnimation: false);

        var item = scene.Data.GachaSD.ItemsData[0];
        Assert.Equal((1, 3, true), (item.Level, item.AvailableCardsCount, item.IsNew));
        Assert.True(items.IsUpgradeAvailable(Item0));
        Assert.True(items.HasUpgradableItem.Value);
        Assert.Equal(["""item_unlock {"item_id":"item_0","rarity":"epic","ab_group":""}"""], scene.Reported("item_unlock"));
        Assert.Equal(1, scene.Missions.ChestsOpened);
    }

    [Fact]
    public void Two_cards_of_a_new_item_give_level_1_and_one_held_card()
    {
        using var host = new TestHost();
        var scene = Scene(host);

        // The first card pays the unlock cost of 1 and the second stays held. Level 1 costs 2 to
        // leave, so one card is not enough.
        scene.Items!.ReceiveItemCards([Item6, Item6]);

        Assert.Equal((1, 1), (scene.Data.GachaSD.ItemsData[6].Level, scene.Data.GachaSD.ItemsData[6].AvailableCardsCount));
        Assert.False(scene.Items.IsUpgradeAvailable(Item6));
    }

    [Fact]
    public void An_upgrade_spends_the_cost_of_its_level_so_level_2_with_4_cards_becomes_level_3_with_none_next_costing_6()
    {
        using var host = new TestHost();
        var scene = Scene(host, pastTutorial: false);
        var items = scene.Items!;
        // Item2 will hold exactly its cost, 2 x 2 = 4, while Item3 has 4 of the 6 it needs, so one
        // upgrade succeeds and the other must change nothing.
        var stored = scene.Data.GachaSD.ItemsData;
        (stored[2].Level, stored[2].AvailableCardsCount) = (2, 4);
        (stored[3].Level, stored[3].AvailableCardsCount) = (3, 4);
        var saves = 0;
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(scene.Data.GachaItemsDataUpdated, _ => saves++);

        // The refused upgrade goes first, while no save has been counted and the tutorial is still
        // open, so any side effect would show.
        items.UpgradeItem(Item3);
        Assert.Equal((3, 4, 0), (stored[3].Level, stored[3].AvailableCardsCount, saves));
        Assert.False(scene.Data.GachaTutorialCompleted.Value);

        items.UpgradeItem(Item2);

        Assert.Equal((3, 0), (stored[2].Level, stored[2].AvailableCardsCount));
        Assert.Equal(6, items.GetCardsCountForUpgrade(Item2));
        Assert.False(items.IsUpgradeAvailable(Item2));
        Assert.True(scene.Data.GachaTutorialCompleted.Value);
        Assert.Equal((1, 1), (saves, scene.Missions.ItemsUpgraded));
        Assert.Equal(["""item_upgarde {"item_id":"item_2","rarity":"epic","new_level":3,"ab_group":""}"""], scene.Reported("item_upgarde"));
        // The stored text is read to show that the upgrade reached the settings and not only
        // memory; it starts with Item0, still at level 0.
        Assert.Contains("\"ItemsData\":[{\"Level\":0", host.Settings.GetString(MData.GACHA_DATA_KEY), StringComparison.Ordinal);
    }

    /// <summary>
    /// The caps are 1. The rows give 0.05 x 3 = 0.15, then 0.3 x 4 = 1.2 cut to 1, then -0.2 x 2 =
    /// -0.4 raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 3, 0.15f)]
    [InlineData(0.3f, 4, 1f)]
    [InlineData(-0.2f, 2, 0f)]
    public void Each_boost_sums_the_owned_levels_and_is_held_between_0_and_its_cap(float perLevel, int level, float expected)
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            var item = c.Gacha.ItemsParameters[Item1];
            (item.HasSpeedBoost, item.SpeedBoostPerLevel) = (true, perLevel);
            (item.HasIncomeBoost, item.IncomeBoostPerLevel) = (true, perLevel);
            (item.HasExperienceBoost, item.ExperienceBoostPerLevel) = (true, perLevel);

            // Boosts an item does not have count for nothing.
            c.Gacha.ItemsParameters[Item2].SpeedBoostPerLevel = 5f;
        });
        scene.Data.GachaSD.ItemsData[1].Level = level;
        // Item2 is owned but has no speed boost flag. If its 5 per level were counted, speed would
        // reach the cap of 1 and the first and third rows would fail.
        scene.Data.GachaSD.ItemsData[2].Level = 1;

        // The levels were written straight into the data, so an empty grant goes through the
        // manager before its boosts are read.
        scene.Items!.ReceiveItemCards([]);

        Assert.Equal([expected, expected, expected], [scene.Items.GachaSpeedBoost, scene.Items.GachaIncomeBoost, scene.Items.GachaExperienceBoost], new FloatClose());
    }

    [Fact]
    public void A_big_chest_opened_as_a_gift_without_its_panel_grants_cards_and_money_at_once()
    {
        using var host = new TestHost();
        var scene = Scene(host);
        var items = scene.Items!;
        var money = scene.Record.Money;

        items.OpenGiftBigCase(withAnimation: false);

        // A card that unlocks an item becomes its level 1 and the others stay held, so levels plus
        // held cards equal the cards granted, whichever items were drawn.
        Assert.Equal(4, scene.Data.GachaSD.ItemsData.Sum(i => i.Level + i.AvailableCardsCount));
        // 3000 is the raw amount of the big chest's money gift; the scene converts it before it is
        // paid.
        Assert.Equal(money + scene.Meta.CalculateMoneyForCrystals(3000), scene.Record.Money);
        Assert.False(items.ChestOpenInProgress);
        Assert.Single(scene.Reported("chest_open"), e => e.Contains("\"chest_type\":\"case_big\"", StringComparison.Ordinal));
        Assert.Empty(host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Item_lists_put_the_highest_rarity_first_and_keep_the_item_order_within_a_rarity()
    {
        using var host = new TestHost();
        var scene = Scene(host, c =>
        {
            c.Gacha.ItemsParameters[Item8].Rarity = GachaItemRarity.Epic;
            c.Gacha.ItemsParameters[Item1].Rarity = GachaItemRarity.Common;
        });

        // The order of receipt differs from the expected one on purpose: Item0 and Item8 are epic
        // here, Item4 is rare, Item1 and Item7 are common.
        scene.Items!.ReceiveItemCards([Item8, Item7, Item1, Item4, Item0]);

        Assert.Equal([Item0, Item8, Item4, Item1, Item7], scene.Items.GetOpenedItemsList());
        Assert.Equal([Item2, Item3, Item5, Item6], scene.Items.GetNotOpenedItemsList());
    }

    [Fact]
    public void Cards_are_drawn_by_rarity_and_ownership_the_tutorial_item_while_the_tutorial_lasts()
    {
        // The fixed seed makes the 400 draws below repeatable.
        using var host = new TestHost(seed: 3);
        var scene = Scene(host, c => c.Gacha.ItemsRaritiesParameters[GachaItemRarity.Epic].DropChanceMultiplier = 0f, pastTutorial: false);
        var items = scene.Items!;
        Assert.Equal(Item0, items.GetNextCardDropType());

        scene.Data.GachaTutorialCompleted.Value = true;
        var drawn = Enumerable.Range(0, 400).Select(_ => items.GetNextCardDropType()).ToList();

        // Epic items weigh nothing; common ones weigh twice the rare ones.
        Assert.DoesNotContain(drawn, t => t <= Item2);
        var common = drawn.Count(t => t >= Item6);
        var rare = drawn.Count - common;
        // Three common items at weight 1 against three rare at 0.5 give a ratio of 2. No item is
        // owned, so ownership favours neither side, and the bounds leave room for chance.
        Assert.InRange(common / (double)rare, 1.5, 2.6);
    }

    [Fact]
    public void Without_items_a_chest_draws_nothing_and_yields_no_cards()
    {
        using var host = new TestHost();
        // Runs after Tune, so it removes the nine items that Tune added.
        var scene = Scene(host, c => c.Gacha.ItemsParameters.Clear());

        Assert.Equal(Invalid, scene.Items!.GetNextCardDropType());
        scene.Items.OpenGiftMediumCase(withAnimation: false);

        Assert.All(scene.Data.GachaSD.ItemsData, i => Assert.Equal(0, i.Level));
        // An empty chest still reports its opening, with no items in the reward.
        Assert.Single(scene.Reported("chest_open"), e => e.Contains("\"items_reward\":\"\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_an_item_clears_its_new_mark_once()
    {
        using var host = new TestHost();
        var scene = Scene(host);
        scene.Items!.ReceiveItemCards([Item5]);
        // Counting starts after the card was received, so that grant's own update is left out. Of
        // the three calls below only the first changes anything, hence one save.
        var saves = 0;
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(scene.Data.GachaItemsDataUpdated, _ => saves++);

        scene.Items.MarkItemAsNotNew(Item5);
        scene.Items.MarkItemAsNotNew(Item5);
        scene.Items.MarkItemAsNotNew(Invalid);

        Assert.False(scene.Data.GachaSD.ItemsData[5].IsNew);
        Assert.Equal(1, saves);
    }

    [Fact]
    public void A_stored_item_below_level_0_or_with_negative_cards_loads_as_0_with_a_warning()
    {
        using var host = new TestHost();
        host.Settings.SetString(MData.GACHA_DATA_KEY, """{"ItemsData":[{"Level":-2,"AvailableCardsCount":3,"IsNew":false},{"Level":2,"AvailableCardsCount":-5,"IsNew":true}]}""");

        MData data;
        // Both components are added within one deferred scope, so neither starts before the other
        // exists.
        using (host.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>();
            data = new SceneObject("MData").AddComponent<MData>();
        }

        host.Step();

        var items = data.GachaSD.ItemsData;
        // Only the negative half of each entry becomes 0, and the good half is kept. The two
        // stored entries are filled up to nine items.
        Assert.Equal((0, 3, 2, 0, 9), (items[0].Level, items[0].AvailableCardsCount, items[1].Level, items[1].AvailableCardsCount, items.Length));
        // No minus sign is left in the settings, so the corrected values were written back.
        Assert.DoesNotContain("-", host.Settings.GetString(MData.GACHA_DATA_KEY), StringComparison.Ordinal);
        Assert.Equal(
            ["[MData]: the stored item Item0 had level -2 and 3 cards; below 0 is read as 0", "[MData]: the stored item Item1 had level 2 and -5 cards; below 0 is read as 0"],
            host.Messages(LogLevel.Warning).Where(m => m.Contains("stored item", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Tune runs before the test's own changes, so those win where both set the same value.
    /// </summary>
    private static EconomyScene Scene(TestHost host, Action<MConfig>? tune = null, bool pastTutorial = true)
    {
        var scene = new EconomyScene(host, c =>
        {
            Tune(c);
            tune?.Invoke(c);
        }, withAnalytics: true, withItems: true);
        scene.PlayedContinent();
        if (pastTutorial)
        {
            PastTutorial(scene.Data);
        }

        return scene;
    }

    /// <summary>
    /// Sums such as 0.05 x 3 are not exact in floats, so values closer than 0.00001 count as equal.
    /// </summary>
    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values that count as equal must share a hash, and near values would not, so all of them
        /// get the same one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
