/*
 * Checks the Skins tab, where city skins and colour schemes are bought with crystals, selected,
 * and shown in previews that depend on each other. The tests prepare the balance, the unlocks or
 * the skin config through ShopGame, open the tab, and tap the object that matches an item's state.
 * They then compare the item's look with the stored unlocks and the current selection. An item
 * moves from CanBuy to Selected when bought, and to CanSelect when another one takes its place.
 */
using Halvern.Configs;
using Halvern.UI;
using Look = Halvern.UI.UIECashShopTabSkins.SkinButtonState;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>City skins and colour schemes bought, selected and previewed in the shop.</summary>
public sealed class SkinsTabTests
{
    [Fact]
    public void A_fresh_install_has_only_the_defaults_unlocked_and_selected()
    {
        using var shop = new ShopGame();
        shop.Open(CashShopTabs.Skins);
        var tab = shop.SkinsTab;
        var unlocks = shop.Game.Data.CashShopUnlockData;

        // The dictionaries may hold locked items with the value false, so only entries set to true
        // are compared.
        Assert.Equal([CashShopItemType.CitySkinDefault], unlocks.CitySkins.Where(p => p.Value).Select(p => p.Key));
        Assert.Equal([CashShopItemType.ColorSchemeDefault], unlocks.ColorSchemes.Where(p => p.Value).Select(p => p.Key));
        Assert.Equal(Look.Selected, tab.CitySkinItems[CashShopItemType.CitySkinDefault].State);
        Assert.Equal(Look.Selected, tab.ColorSchemeItems[CashShopItemType.ColorSchemeDefault].State);
        var locked = tab.CitySkinItems[CashShopItemType.CitySkinOne];
        Assert.Equal(Look.CanBuy, locked.State);
        Assert.True(locked.LockSpriteGO!.ActiveSelf);
        Assert.True(locked.ForCrystalsNotEnoughGo!.ActiveSelf);
        Assert.True(tab.CitySkinItems[CashShopItemType.CitySkinDefault].SelectedOutlineGo!.ActiveSelf);
        Assert.False(locked.SelectedOutlineGo!.ActiveSelf);
    }

    [Fact]
    public void A_bought_skin_is_selected_at_once_and_the_previous_one_can_be_selected_again()
    {
        using var shop = new ShopGame();
        var tab = shop.SkinsTab;
        var cost = shop.Cost(CashShopItemType.CitySkinOne);
        // The balance equals the cost, so the purchase is just possible and leaves 0.
        shop.Game.Data.Crystals.Value = cost;
        shop.Open(CashShopTabs.Skins);
        var bought = tab.CitySkinItems[CashShopItemType.CitySkinOne];
        var previous = tab.CitySkinItems[CashShopItemType.CitySkinDefault];
        Assert.True(bought.ForCrystalsEnoughGo!.ActiveSelf);

        shop.Tap(bought.ForCrystalsEnoughGo);

        Assert.Equal(0, shop.Game.Data.Crystals.Value);
        // The selection is stored as the number of the shop item, not as a CitiesSkinId.
        Assert.Equal((int)CashShopItemType.CitySkinOne, shop.Game.Data.CurrentCitySkinId.Value);
        Assert.True(shop.Game.Data.CashShopUnlockData.CitySkins[CashShopItemType.CitySkinOne]);
        Assert.Equal(Look.Selected, bought.State);
        Assert.False(bought.LockSpriteGO!.ActiveSelf);
        Assert.Equal(Look.CanSelect, previous.State);
        Assert.True(previous.CanSelectPartGo!.ActiveSelf);
        Assert.Contains(shop.Events("skin_unlock"), e => e.Contains("\"CitySkinOne\"", StringComparison.Ordinal));

        // The default skin is already unlocked, so it offers a select button instead of a price.
        shop.Tap(previous.SelectButton!.SceneObject);
        Assert.Equal((int)CashShopItemType.CitySkinDefault, shop.Game.Data.CurrentCitySkinId.Value);
        Assert.Equal(Look.Selected, previous.State);
        Assert.Equal(Look.CanSelect, bought.State);
    }

    [Fact]
    public void A_balance_dropping_below_a_locked_skins_cost_unbinds_it()
    {
        using var shop = new ShopGame();
        var cost = shop.Cost(CashShopItemType.ColorSchemeOne);
        shop.Game.Data.Crystals.Value = cost;
        shop.Open(CashShopTabs.Skins);
        var item = shop.SkinsTab.ColorSchemeItems[CashShopItemType.ColorSchemeOne];
        Assert.True(item.ForCrystalsEnoughGo!.ActiveSelf);

        // One crystal short is the nearest balance that must refuse. It changes while the tab is
        // open, so the item has to follow the balance and not just read it at opening.
        shop.Game.Data.Crystals.Value = cost - 1;
        shop.Game.Host.Step();
        Assert.True(item.ForCrystalsNotEnoughGo!.ActiveSelf);
        shop.Tap(item.ForCrystalsNotEnoughGo);

        // Neither the balance nor the unlock may change; checking both rules out a free unlock as
        // well as a charge without one.
        Assert.Equal(cost - 1, shop.Game.Data.Crystals.Value);
        Assert.False(shop.Game.Data.CashShopUnlockData.ColorSchemes[CashShopItemType.ColorSchemeOne]);
    }

    [Fact]
    public void Selecting_a_scheme_recolours_the_town_previews_and_selecting_a_town_changes_the_scheme_previews_cities()
    {
        using var shop = new ShopGame();
        var unlocks = shop.Game.Data.CashShopUnlockData;
        // Unlocking in the data before the shop opens lets both items be selected without a
        // purchase.
        unlocks.ColorSchemes[CashShopItemType.ColorSchemeOne] = true;
        unlocks.CitySkins[CashShopItemType.CitySkinTwo] = true;
        shop.Open(CashShopTabs.Skins);
        var tab = shop.SkinsTab;
        // The shop item ColorSchemeOne selects the config entry ColorSchemeDark; the two enums use
        // different names for the same scheme.
        var scheme = shop.Game.Config.Skins.ColorSchemes[ColorSchemeId.ColorSchemeDark];
        var townPreview = tab.CitySkinPreviews[CashShopItemType.CitySkinOne];
        // The colour must differ beforehand, or the equality after the tap would prove nothing.
        Assert.NotEqual(scheme.RoadColor, townPreview.CityBackgrounds[0].Color);

        var dark = tab.ColorSchemeItems[CashShopItemType.ColorSchemeOne];
        // Taps go to a position on the screen, so the item is scrolled into view and one frame
        // passes before its button is used.
        tab.ScrollTo(dark.SceneObject.RectTransform!);
        shop.Game.Host.Step();
        shop.Tap(dark.SelectButton!.SceneObject);
        Assert.Equal(scheme.RoadColor, townPreview.CityBackgrounds[0].Color);
        Assert.Equal(scheme.CountryColors[CountryColors.ColorLightGreen].StateColor, townPreview.State!.Color);

        var schemePreview = tab.ColorSchemePreviews[CashShopItemType.ColorSchemeDefault];
        // Sprite names begin with the skin they belong to, which shows whose towns the preview is
        // drawing.
        Assert.StartsWith("city_default_", schemePreview.Cities[0].Sprite!.Name, StringComparison.Ordinal);
        var gold = tab.CitySkinItems[CashShopItemType.CitySkinTwo];
        tab.ScrollTo(gold.SceneObject.RectTransform!);
        shop.Game.Host.Step();
        shop.Tap(gold.SelectButton!.SceneObject);
        Assert.StartsWith("city_gold_", schemePreview.Cities[0].Sprite!.Name, StringComparison.Ordinal);
        // The preview of CitySkinOne keeps its own rainbow sprites: selecting another skin changes
        // the scheme previews, not the towns of a skin's own preview.
        Assert.StartsWith("city_rainbow_orange_", townPreview.Cities[1].Sprite!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scheme_preview_of_seven_cities_takes_every_colour_set_variation_and_grade_in_turn()
    {
        using var shop = new ShopGame();
        var skin = shop.Game.Config.Skins.CitiesSkins[CitiesSkinId.CitySkinDefault];
        // Each colour set gets one more variation, named with a 3, so that the colours, variations
        // and grades run through cycles long enough to tell apart. This happens before the shop
        // opens and the previews are built.
        foreach (var (color, set) in skin.ColoredSpriteSets)
        {
            var name = color.ToString().ToLowerInvariant();
            set.SpritesVariations.Add(new CitySprites { Grade1 = $"city_default_{name}_3_g0", Grade2 = $"city_default_{name}_3_g1", Grade3 = $"city_default_{name}_3_g2" });
        }

        shop.Open(CashShopTabs.Skins);
        shop.SkinsTab.UpdateAllPreviews();
        var cities = shop.SkinsTab.ColorSchemePreviews[CashShopItemType.ColorSchemeDefault].Cities;

        Assert.Equal(7, cities.Count);
        // City i takes colour i mod 5, variation i mod 3 + 1 and grade i mod 3, in the order blue,
        // green, pink, purple, orange. City 5 is therefore blue again with variation 3 and g2, and
        // city 6 is green with variation 1 and g0.
        Assert.Equal(
            ["city_default_blue_1_g0", "city_default_green_2_g1", "city_default_pink_3_g2", "city_default_purple_1_g0", "city_default_orange_2_g1", "city_default_blue_3_g2", "city_default_green_1_g0"],
            cities.Select(c => c.Sprite!.Name));
        // The image takes the size of its sprite, so a preview does not stretch towns of different
        // grades to one size.
        Assert.Equal(cities[0].NativeSize, cities[0].RectTransform.SizeDelta);
    }
}
