using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;

namespace Halvern.Tests.Game.Features;

/// <summary>Small item and slot configurations written for the tests, and their gifts.</summary>
internal static class ItemsConfig
{
    /// <summary>Nine items (0 to 2 epic, 3 to 5 rare, the rest common), the three rarities and chests of 1 to 2, 2 to 4 and 4 cards.</summary>
    public static void Tune(MConfig c)
    {
        var gacha = c.Gacha;
        for (var i = 0; i < 9; i++)
        {
            var rarity = i < 3 ? GachaItemRarity.Epic : i < 6 ? GachaItemRarity.Rare : GachaItemRarity.Common;
            gacha.ItemsParameters[(GachaItemType)i] = new GachaItemParameters { AssetName = $"item_{i}", Name = $"Item {i}", Icon = $"item_{i}", Rarity = rarity };
        }

        gacha.ItemsRaritiesParameters[GachaItemRarity.Common] = new GachaItemRarityData { DropChanceMultiplier = 1f, Name = "Common", ItemCardSprite = "card_common" };
        gacha.ItemsRaritiesParameters[GachaItemRarity.Rare] = new GachaItemRarityData { DropChanceMultiplier = 0.5f, Name = "Rare", ItemCardSprite = "card_rare" };
        gacha.ItemsRaritiesParameters[GachaItemRarity.Epic] = new GachaItemRarityData { DropChanceMultiplier = 0.2f, Name = "Epic", ItemCardSprite = "card_epic" };
        (gacha.ClosedItemBaseDropChance, gacha.OpenedItemBaseDropChance) = (0.6f, 0.4f);
        (gacha.SpeedBoostCap, gacha.IncomeBoostCap, gacha.ExperienceBoostCap) = (1f, 1f, 1f);
        gacha.InInventoryCasePreset = Preset("case_mini", 1, 2, Money("money_xs", 300));
        gacha.ShopFreeCasePreset = Preset("case_medium", 2, 4, Money("money_s", 1000));
        gacha.ShopPremiumCasePreset = Preset("case_big", 4, 4, Money("money_m", 3000));
        gacha.TutorialItemType = GachaItemType.Item0;
    }

    public static GachaItemsCasePreset Preset(string name, int fewest, int most, MoneyGift? money = null) =>
        new() { AssetName = name, CardsCountRange = new Vector2Int(fewest, most), Money = money, ClosedChestSprite = "chest_mini_closed", OpenedChestSprite = "chest_mini_open" };

    public static SlotSymbolData Symbol(SlotSymbolType type, GiftBase? one = null, GiftBase? two = null, GiftBase? three = null, float tripleWeight = 0f, float reelWeight = 1f) =>
        new() { Type = type, Icon = "slot_coins", OneSymbolReward = one, TwoSymbolsReward = two, TripleReward = three, TripleOutcomeWeight = tripleWeight, ReelWeight = reelWeight };

    public static MoneyGift Money(string name, int raw) => TestGifts.Make<MoneyGift>(name, $$"""{"_rawAmount": {{raw}}}""");

    public static MetaChestGift Chest(string name, MetaChestGift.ChestType type) =>
        TestGifts.Make<MetaChestGift>(name, $$"""{"_chestType": "{{type}}", "_icon": "icon_chest_{{type.ToString()[4..].ToLowerInvariant()}}"}""");

    public static SlotTicketsGift TicketsGift(string name, int amount) => TestGifts.Make<SlotTicketsGift>(name, $$"""{"_amount": {{amount}}}""");

    /// <summary>Whatever the draws, every ticket spin is no match (with symbols of no triple weight).</summary>
    public static void OnlyNoMatch(SlotsConfig slots) => (slots.NoMatchOutcomeWeight, slots.TwoMatchOutcomeWeight) = (1f, 0f);

    /// <summary>Whatever the draws, every ticket spin is two of a kind (with symbols of no triple weight).</summary>
    public static void OnlyPairs(SlotsConfig slots) => (slots.NoMatchOutcomeWeight, slots.TwoMatchOutcomeWeight) = (0f, 1f);

    /// <summary>The tutorial spin was made and its chest opened.</summary>
    public static void PastTutorial(MData data)
    {
        data.GachaTutorialCaseOpened.Value = true;
        data.GachaTutorialCompleted.Value = true;
    }
}
