/*
 * Checks the shipped configuration, not a test one, against rules the game relies on: each item
 * type has parameters and a known rarity, and each chest holds no more cards than the panel has
 * places. The second test builds the panel itself and counts its places, so both sides of
 * CARD_PLACES are covered.
 */
using Engine.Scenes;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;

namespace Halvern.Tests.Game.Features;

/// <summary>The committed items and chests, against what the items manager and the chest panel need of them.</summary>
public class AuthoredItemsTests
{
    [Fact]
    public void Every_item_type_has_its_parameters_with_a_known_rarity_and_every_chest_fits_the_panel()
    {
        var gacha = ConfigLibrary.Load().Get<GachaConfig>();

        foreach (var type in Enum.GetValues<GachaItemType>().Where(t => t != GachaItemType.Invalid))
        {
            // A key may be present with a null value, so both are checked before the rarity is
            // read from the item.
            Assert.True(gacha.ItemsParameters.TryGetValue(type, out var item) && item != null, $"{type} has no parameters");
            Assert.True(gacha.ItemsRaritiesParameters.ContainsKey(item!.Rarity), $"{type} is of the unknown rarity {item.Rarity}");
        }

        Assert.Contains(gacha.TutorialItemType, gacha.ItemsParameters.Keys);

        // The tutorial ends with the first upgrade, so its chest must always bring the cards for it.
        Assert.True(gacha.InInventoryCasePreset!.CardsCountRange.X >= 1 + gacha.StartUpgradeLevelCost);
        foreach (var preset in new[] { gacha.InInventoryCasePreset, gacha.ShopFreeCasePreset, gacha.ShopPremiumCasePreset })
        {
            Assert.NotNull(preset);
            var range = preset.CardsCountRange;
            // The fewest cards must be at least 1 and no more than the most: (2, 4) passes, (0, 4)
            // and (4, 2) fail.
            Assert.InRange(range.X, 1, range.Y);
            Assert.True(range.Y <= ChestOpeningScreen.CARD_PLACES, $"{preset.AssetName} holds up to {range.Y} cards; the panel shows {ChestOpeningScreen.CARD_PLACES}");
            Assert.NotNull(preset.Money);
        }
    }

    [Fact]
    public void The_chest_panel_is_composed_with_as_many_card_places_as_it_promises()
    {
        using var host = new TestHost();
        var root = SceneObject.CreateUI("Panel");
        var panel = root.AddComponent<UIPGachaCrateOpening>();

        ChestOpeningScreen.Compose(panel, root.RectTransform!);

        // If Compose and the constant drift apart, the range check on the chests would compare
        // against the wrong number.
        Assert.Equal(ChestOpeningScreen.CARD_PLACES, panel._cardsPlaceholders.Count);
    }
}
