/*
 * Checks the chest section of the Money tab: its purchase for crystals, its displayed contents,
 * and its creation outside a screen. Open shows the tab, finds the section and scrolls it into
 * view, after which the tests tap its button and step the host so that the bound texts and states
 * catch up. The balance and level in the game's data drive what the section shows, and MGachaItems
 * tells whether a chest is still opening.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>The premium chest sold for crystals at the foot of the Money tab.</summary>
public sealed class ShopChestSectionTests
{
    [Fact]
    public void A_balance_equal_to_the_price_buys_one_chest_leaving_0_and_a_disabled_button_and_clicks_while_it_opens_are_ignored()
    {
        using var shop = new ShopGame();
        var price = shop.Game.Config.Gacha.ShopPremiumCasePrice;
        var items = Managers.Resolve<MGachaItems>()!;
        // The balance is exactly the price, the lowest one that still enables the button; after
        // the purchase it is price - price = 0, which disables it.
        shop.Game.Data.Crystals.Value = price;
        var section = Open(shop);
        var button = section._premiumCaseBuyButton!;
        Assert.True(button.Interactable);
        Assert.True(section._premiumCaseAvailableGo!.ActiveSelf);
        Assert.False(section._premiumCaseNotAvailableGo!.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), section._premiumCaseCostText1!.Text);
        Assert.Equal(section._premiumCaseCostText1.Text, section._premiumCaseCostText2!.Text);

        shop.Game.Map.TapUi(button.SceneObject.RectTransform!);
        shop.Game.Host.Step();

        Assert.Equal(0, shop.Game.Data.Crystals.Value);
        Assert.False(button.Interactable);
        Assert.True(section._premiumCaseNotAvailableGo.ActiveSelf);
        Assert.True(items.ChestOpenInProgress);
        // The spending is logged as a negative value, so a price of 50 would appear as
        // "value":-50.
        Assert.Contains(shop.Events("soft_currency"), e => e.Contains("\"item_id\":\"Gacha premium crate\"", StringComparison.Ordinal) && e.Contains($"\"value\":-{price}", StringComparison.Ordinal));
        Assert.Contains(shop.Events("chest_get"), e => e.Contains("\"reason\":\"BoughtInShop\"", StringComparison.Ordinal));

        // The chest panel covers the shop; let taps through it to reach the section while the chest still opens.
        var crate = shop.Game.Screens.ResolveUIEntity<UIPGachaCrateOpening>()!;
        Assert.True(crate.IsAtLeastPartiallyOpen.Value);
        crate.CG!.BlocksRaycasts = false;
        // The refilled balance enables the button again, so the tap below can only be refused
        // because a chest is still opening, not for lack of crystals.
        shop.Game.Data.Crystals.Value = price;
        shop.Game.Host.Step();
        Assert.True(button.Interactable);
        Assert.True(items.ChestOpenInProgress);
        shop.Game.Map.TapUi(button.SceneObject.RectTransform!);
        shop.Game.Host.Step();
        // An unchanged balance proves that the second tap bought nothing.
        Assert.Equal(price, shop.Game.Data.Crystals.Value);
    }

    [Fact]
    public void The_section_shows_the_chests_cards_and_its_money_following_the_level()
    {
        using var shop = new ShopGame();
        var section = Open(shop);
        var preset = shop.Game.Config.Gacha.ShopPremiumCasePreset!;

        Assert.Equal($"{preset.CardsCountRange.X}-{preset.CardsCountRange.Y} Item cards", section._premiumCaseCardsCountText!.Text);
        Assert.Equal(preset.Money!.Description, section._premiumCaseMoneyAmountText!.Text);
        var before = section._premiumCaseMoneyAmountText.Text;
        // The preset's money description depends on the player's level. The test first requires
        // the text to differ from the old one, then to match the preset's new description, so a
        // text set only once at opening would fail.
        shop.Game.Data.CCData.Level += 3;
        shop.Game.Host.Step(2);
        Assert.NotEqual(before, section._premiumCaseMoneyAmountText.Text);
        Assert.Equal(preset.Money.Description, section._premiumCaseMoneyAmountText.Text);
        Assert.False(section._premiumCaseBuyButton!.Interactable);
    }

    [Fact]
    public void A_section_without_a_screen_above_it_fails_at_its_creation_with_a_null_reference()
    {
        using var host = new TestHost();
        // The holder has no parent, so the section's search for a UIEntity above it finds none.
        var holder = SceneObject.CreateUI("Loose");

        holder.AddComponent<UIEShopGachaCasesSection>();

        // The engine reports a hook's exception and goes on.
        Assert.Equal(["Parent UIEntity was not found"], host.Messages(Engine.LogLevel.Exception));
    }

    private static UIEShopGachaCasesSection Open(ShopGame shop)
    {
        shop.Open(CashShopTabs.Money);
        // The search includes inactive objects, so the section is found whether or not it is
        // active at this moment.
        var section = shop.MoneyTab.SceneObject.GetComponentInChildren<UIEShopGachaCasesSection>(includeInactive: true)!;
        // The section sits at the foot of the tab and taps go to a position on the screen, so it
        // must be scrolled into view first.
        shop.MoneyTab.ScrollTo(section.SceneObject.RectTransform!);
        shop.Game.Host.Step();
        return section;
    }
}
