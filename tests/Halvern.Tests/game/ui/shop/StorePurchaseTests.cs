/*
 * Checks purchases of crystal and skip-it packs against a fake store whose answer can be paid,
 * failed, late, missing or sent from another thread. The tests set the store's behaviour, open the
 * Crystals tab, tap a pack's buy button and run the host long enough for the answer. They then
 * compare the balances with those noted before the tap. The tab allows one purchase at a time
 * through StorePurchaseInProgress, and closing the shop gives up the pending one.
 */
using Halvern.Configs;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>The crystal and skip-it packs bought through the platform store, here its scriptable fake.</summary>
public sealed class StorePurchaseTests
{
    [Theory]
    [InlineData(CashShopItemType.CrystalsMedium, true)]
    [InlineData(CashShopItemType.SkipItsSmall, true)]
    [InlineData(CashShopItemType.CrystalsSmall, false)]
    public void A_paid_purchase_grants_its_pack_once_and_a_failed_one_nothing_and_says_so_for_2_s(CashShopItemType type, bool paid)
    {
        using var shop = new ShopGame();
        var store = shop.Game.Host.Services.Store;
        store.NextPaid = paid;
        shop.Open(CashShopTabs.Crystals);
        var item = shop.CrystalsTab.CrystalItems[type];
        Assert.True(item.StoreBuyPartGo!.ActiveSelf);
        Assert.False(item.CantPurchaseDescriptionGo!.ActiveSelf);
        // The expected results are relative to these balances, so the test does not depend on what
        // a new player starts with.
        var (crystals, skipIts) = (shop.Game.Data.Crystals.Value, shop.Game.Data.SkipIts.Value);

        shop.Tap(item.StoreBuyButton!.SceneObject);
        // Tap has already run 0.6 s, so the checks below come 1.6 s after the tap, while a 2 s
        // failure notice is still showing. The later 1.1 s bring it to 2.7 s, when the notice must
        // be gone.
        shop.Game.Host.Run(1);

        // The store is asked for the ProductType with the same number as the shop item, and just
        // once.
        Assert.Equal([((Halvern.AppManagers.InAppPurchases.ProductType)type).ToString()], store.Requests);
        var gain = paid ? shop.Gain(type) : 0;
        var skipItPack = type == CashShopItemType.SkipItsSmall;
        // The gain goes to one currency only: a skip-it pack leaves the crystals alone, and a
        // crystal pack leaves the skip-its alone. For a failed purchase the gain is 0 and both
        // stay as they were.
        Assert.Equal(crystals + (skipItPack ? 0 : gain), shop.Game.Data.Crystals.Value);
        Assert.Equal(skipIts + (skipItPack ? gain : 0), shop.Game.Data.SkipIts.Value);
        Assert.Equal(!paid, item.PurchaseFailedGo!.ActiveSelf);
        Assert.False(shop.CrystalsTab.StorePurchaseInProgress);
        shop.Game.Host.Run(1.1);
        Assert.False(item.PurchaseFailedGo.ActiveSelf);
    }

    [Fact]
    public void Each_pack_the_store_lists_shows_the_store_s_price_on_its_buy_button_and_a_pack_it_does_not_list_only_says_where_it_is_sold()
    {
        using var shop = new ShopGame();
        var prices = shop.Game.Host.Services.Store.Prices;
        // Prices are keyed by product name. The entry is removed before the tab opens, so that the
        // tab finds this one pack unlisted.
        prices.Remove(nameof(CashShopItemType.SkipItsMedium));
        shop.Open(CashShopTabs.Crystals);

        // CantPurchase marks the packs that crystals and ads cannot buy; it covers those with a
        // store button as well as the unlisted one.
        var packs = shop.CrystalsTab.CrystalItems.Values.Where(static i => i.PurchaseOption == UIECashShopBaseItem.PurchaseOptions.CantPurchase).ToList();
        Assert.Equal(6, packs.Count);
        foreach (var item in packs)
        {
            // A missing product gives null, and that alone decides whether the buy button or the
            // description must be visible.
            var listed = prices.GetValueOrDefault(item.Type.ToString());
            Assert.Equal(listed != null, item.StoreBuyPartGo!.ActiveInHierarchy);
            Assert.Equal(listed == null, item.CantPurchaseDescriptionGo!.ActiveInHierarchy);
            if (listed != null)
            {
                Assert.Equal(listed, item.StorePriceText!.Text);
            }
        }

        Assert.Equal("€0.99", shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsSmall].StorePriceText!.Text);
        Assert.Equal("€9.99", shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsBig].StorePriceText!.Text);
        Assert.False(shop.CrystalsTab.CrystalItems[CashShopItemType.SkipItsMedium].StoreBuyPartGo!.ActiveSelf);
    }

    [Fact]
    public void A_store_that_never_answers_grants_nothing_blocks_other_taps_and_the_next_opening_buys_again()
    {
        using var shop = new ShopGame();
        var store = shop.Game.Host.Services.Store;
        store.Answering.Never = true;
        shop.Open(CashShopTabs.Crystals);
        var small = shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsSmall];
        var big = shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsBig];
        var crystals = shop.Game.Data.Crystals.Value;

        shop.Tap(small.StoreBuyButton!.SceneObject);
        // The pending purchase blocks the other pack as well as a second tap on the same one, so
        // the store still has a single request.
        shop.Tap(big.StoreBuyButton!.SceneObject);
        shop.Tap(small.StoreBuyButton.SceneObject);
        Assert.Single(store.Requests);
        Assert.True(shop.CrystalsTab.StorePurchaseInProgress);

        shop.Close();
        // Closing cancels the request at the store and also frees the tab; if the flag stayed set,
        // the purchase after reopening would be blocked.
        Assert.Equal(1, store.Cancelled);
        Assert.False(shop.CrystalsTab.StorePurchaseInProgress);
        Assert.Equal(crystals, shop.Game.Data.Crystals.Value);

        store.Answering.Never = false;
        shop.Open(CashShopTabs.Crystals);
        shop.Tap(big.StoreBuyButton.SceneObject);
        shop.Game.Host.Run(1);
        // Only the big pack's gain arrives, so nothing of the abandoned small one is paid later.
        Assert.Equal(crystals + shop.Gain(CashShopItemType.CrystalsBig), shop.Game.Data.Crystals.Value);
    }

    [Fact]
    public void A_late_answer_to_a_purchase_given_up_with_the_shop_grants_nothing()
    {
        using var shop = new ShopGame();
        var store = shop.Game.Host.Services.Store;
        // The tap and the closing take 0.6 + 0.5 = 1.1 s, so the shop is closed well before the 5
        // s answer. The 6 s run afterwards goes past that moment, so a late grant would show up in
        // the balance.
        store.Answering.Latency = 5;
        shop.Open(CashShopTabs.Crystals);
        var crystals = shop.Game.Data.Crystals.Value;

        shop.Tap(shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsSmall].StoreBuyButton!.SceneObject);
        shop.Close();
        shop.Game.Host.Run(6);

        Assert.Equal(crystals, shop.Game.Data.Crystals.Value);
    }

    [Fact]
    public void Answers_from_the_stores_own_thread_are_granted_on_the_main_thread()
    {
        using var shop = new ShopGame();
        var store = shop.Game.Host.Services.Store;
        // The answer arrives off the main thread, so the grant has to be carried over to the
        // game's frames, which the run below provides.
        store.Answering.FromOtherThread = true;
        shop.Open(CashShopTabs.Crystals);
        var crystals = shop.Game.Data.Crystals.Value;

        shop.Tap(shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsSmall].StoreBuyButton!.SceneObject);
        shop.Game.Host.Run(1);

        Assert.Equal(crystals + shop.Gain(CashShopItemType.CrystalsSmall), shop.Game.Data.Crystals.Value);
    }
}
