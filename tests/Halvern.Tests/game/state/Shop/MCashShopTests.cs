/*
 * Checks what a cash shop purchase gives the player: currency, level, booster time, tickets,
 * skins, the starter pack, and what is reported or stored. Build makes an economy scene on the
 * test host, fills the shop's item table with the gains a test names, then adds the shop and runs
 * one frame so that it registers itself. Tests then either call the shop directly or go through
 * the static product table, which finds the shop by that registration. Results are read from the
 * player data, the continent record, the analytics reports and the settings on disk.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State;

public class MCashShopTests
{
    [Theory]
    [InlineData(CashShopItemType.CrystalAds, 5, """soft_currency {"category":"shop","soft_balance":5,"item_id":"CrystalAds","value":5,"ab_group":""}""")]
    [InlineData(CashShopItemType.CrystalsBig, 500, """soft_currency {"category":"shop","soft_balance":500,"item_id":"CrystalsBig","value":500,"ab_group":""}""")]
    [InlineData(CashShopItemType.SkipItsSmall, 1, """skipit_currency {"category":"shop","item_id":"SkipItsSmall","value":1,"skipit_earned":1,"skipit_spend":0,"ab_group":""}""")]
    [InlineData(CashShopItemType.SkipItsBig, 10, """skipit_currency {"category":"shop","item_id":"SkipItsBig","value":10,"skipit_earned":10,"skipit_spend":0,"ab_group":""}""")]
    public void Crystal_and_skip_it_items_add_their_gain_and_report_it_as_shop_income(CashShopItemType type, int gain, string report)
    {
        using var host = new TestHost();
        var (shop, scene) = Build(host, (type, gain));

        shop.ApplyPurchase(type);

        // An item raises just one of the two balances and the other stays at zero, so the sum
        // equals the gain for crystals and skip-its alike. The report below tells which currency
        // it was.
        Assert.Equal(gain, scene.Data.Crystals.Value + scene.Data.SkipIts.Value);
        Assert.Equal([report], scene.Reported("soft_currency", "skipit_currency"));
    }

    /// <summary>
    /// The gain is multiplied by the level held before the purchase. With level 2, MoneyBig pays
    /// 25000 * 2 = 50000 and only then moves to level 3; raising the level first would pay 75000.
    /// </summary>
    [Theory]
    [InlineData(CashShopItemType.MoneySmall, 2000, 4000, 2)]
    [InlineData(CashShopItemType.MoneyMedium, 8000, 16000, 2)]
    [InlineData(CashShopItemType.MoneyBig, 25000, 50000, 3)]
    public void Money_items_pay_their_raw_gain_at_the_level_and_the_big_one_also_gives_a_level(CashShopItemType type, int gain, double money, int level)
    {
        using var host = new TestHost();
        var (shop, scene) = Build(host, (type, gain));
        scene.Record.Level = 2;
        // This value has nothing to do with the item bought. It is changed in memory as a probe,
        // to show that a purchase writes out all pending settings, not just its own. MoneyBig
        // leaves it at 5 too, although it raises the level.
        scene.Data.TotalLevelsGained.Value = 5;

        shop.ApplyPurchase(type);

        Assert.Equal((money, level), (scene.Record.Money, scene.Record.Level));

        // The stored settings were flushed: a value kept only in memory until now is on disk.
        Assert.Equal(5, DiskSettings.Int(host, "TotalLevelsGained"));
    }

    [Fact]
    public void Booster_items_add_their_minutes_of_speed_booster_and_ticket_items_their_tickets()
    {
        using var host = new TestHost();
        var (shop, scene) = Build(host, (CashShopItemType.BoosterMedium, 30), (CashShopItemType.SlotTicketsBig, 20));

        // The ticket balance is read before buying, so the check holds whatever number of tickets
        // the player data starts with.
        var startTickets = scene.Data.SlotTickets.Value;

        shop.ApplyPurchase(CashShopItemType.BoosterMedium);
        shop.ApplyPurchase(CashShopItemType.SlotTicketsBig);

        // The gain is in minutes and the timer in seconds: 30 * 60 = 1800. No frame runs between
        // the purchase and the check, so nothing has been counted down yet.
        Assert.Equal(1800f, scene.Data.SpeedBoosterActiveTimer.Value);
        Assert.Equal(1800f, DiskSettings.Float(host, "SpeedBoosterActiveTimer"));
        Assert.Equal(startTickets + 20, scene.Data.SlotTickets.Value);
    }

    [Fact]
    public void Skin_items_unlock_their_skin_and_store_the_unlocks_at_once()
    {
        using var host = new TestHost();
        var (shop, scene) = Build(host);

        shop.ApplyPurchase(CashShopItemType.CitySkinTwo);
        // Buying the same skin again must neither throw nor add a second entry; the single
        // expected key below covers both.
        shop.ApplyPurchase(CashShopItemType.CitySkinTwo);
        shop.ApplyPurchase(CashShopItemType.ColorSchemeThree);

        var unlocks = scene.Data.CashShopUnlockData;
        // Only entries whose value is true count as unlocked, so the filter ignores a skin that is
        // present but still locked.
        Assert.Equal([CashShopItemType.CitySkinTwo], unlocks.CitySkins.Where(e => e.Value).Select(e => e.Key));
        Assert.Equal([CashShopItemType.ColorSchemeThree], unlocks.ColorSchemes.Where(e => e.Value).Select(e => e.Key));
        // Read back from disk without a frame or a shutdown in between, so the purchase itself has
        // to do the saving.
        var stored = DiskSettings.Record<CashShopUnlockSaveData>(host, "CashShopData")!;
        Assert.True(stored.CitySkins[CashShopItemType.CitySkinTwo] && stored.ColorSchemes[CashShopItemType.ColorSchemeThree]);
    }

    [Fact]
    public void A_type_outside_the_shop_s_ranges_throws_and_grants_nothing()
    {
        using var host = new TestHost();
        var (shop, scene) = Build(host);

        // The cast makes a value that belongs to no item range. The shop must reject it by range,
        // before it looks for a configured gain.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => shop.ApplyPurchase((CashShopItemType)300));

        Assert.Equal("purchaseItem", e.ParamName);
        Assert.Equal(300, (int)e.ActualValue!);
        Assert.Equal(0, scene.Data.Crystals.Value);
        Assert.Empty(scene.Data.CashShopUnlockData.CitySkins);
        // This type is valid, but Build was given no items, so its gain is missing from the table.
        // That gives a different exception from the one for an unknown type.
        Assert.Throws<KeyNotFoundException>(() => shop.ApplyPurchase(CashShopItemType.CrystalsSmall));
    }

    [Fact]
    public void The_starter_pack_grants_its_three_gifts_as_the_starter_pack_and_marks_the_offer_bought()
    {
        using var host = new TestHost();
        var library = ConfigLibrary.Load();
        // The scene's configuration does not carry these gifts by itself, so they are copied from
        // the real library by name. The named argument selects the Build overload that takes a
        // configuration callback.
        var (shop, scene) = Build(host, tune: c =>
        {
            c.CashShop.StarterPackCrystals = library.Find<CrystalsGift>("starter_pack_crystals");
            c.CashShop.StarterPackMoney = library.Find<MoneyGift>("starter_pack_money");
            c.CashShop.StarterPackBooster = library.Find<BoosterGift>("starter_pack_booster");
        });
        // Money is multiplied by the level, so level 1 makes the payout equal to the gift's raw
        // amount.
        scene.Record.Level = 1;

        shop.ApplyStarterPackPurchase();

        var pack = library.Get<CashShopConfig>();
        Assert.Equal(pack.StarterPackCrystals!.Amount, scene.Data.Crystals.Value);
        Assert.Equal(pack.StarterPackMoney!.RawAmount, scene.Record.Money);
        Assert.Equal(pack.StarterPackBooster!.DurationInMinutes * 60f, scene.Data.SpeedBoosterActiveTimer.Value);
        // The pack reports under its own category and uses the gift's name as item id, unlike a
        // single shop item, which reports "shop" and its type.
        Assert.Equal(
            [$$"""soft_currency {"category":"starter_pack","soft_balance":{{pack.StarterPackCrystals.Amount}},"item_id":"starter_pack_crystals","value":{{pack.StarterPackCrystals.Amount}},"ab_group":""}"""],
            scene.Reported("soft_currency"));
        Assert.Equal(StarterPackOfferStatusEnum.Purchased, scene.Data.StarterPackOfferStatus.Value);
    }

    [Fact]
    public void Products_apply_their_grants_and_a_product_without_one_is_reported()
    {
        using var host = new TestHost();
        var (_, scene) = Build(host, (CashShopItemType.CrystalsMedium, 120));

        var crystals = Assert.IsType<CashShopProduct>(AllPurchases.GetIProduct(ProductType.CrystalsMedium));
        Assert.Equal(CashShopItemType.CrystalsMedium, crystals.Type);
        // The grant returns a task; waiting on it finishes the work before the checks and turns a
        // failure inside it into a test failure.
        crystals.ApplyPurchase().Wait();
        AllPurchases.GetIProduct(ProductType.NoAds)!.ApplyPurchase().Wait();
        // No gifts were configured for the pack here. It adds no crystals to the 120 already
        // granted, yet the offer is still marked as bought.
        AllPurchases.GetIProduct(ProductType.StarterPack)!.ApplyPurchase().Wait();

        Assert.Equal(120, scene.Data.Crystals.Value);
        Assert.True(scene.Data.NoAdsPurchased.Value);
        Assert.Equal(StarterPackOfferStatusEnum.Purchased, scene.Data.StarterPackOfferStatus.Value);
        // A product type without a grant gives null and one logged error instead of an exception,
        // so callers have to check for null.
        Assert.Null(AllPurchases.GetIProduct(ProductType.MoneySmall));
        Assert.Equal(["Failed to get IPurchase from purchase type! type=MoneySmall"], host.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(ProductType.CrystalsSmall)]
    [InlineData(ProductType.CrystalsBig)]
    [InlineData(ProductType.SkipItsSmall)]
    [InlineData(ProductType.SkipItsMedium)]
    [InlineData(ProductType.SkipItsBig)]
    public void Each_cash_shop_product_grants_the_shop_item_of_its_own_number(ProductType product)
    {
        var grant = Assert.IsType<CashShopProduct>(AllPurchases.GetIProduct(product));

        // The two enums are separate types that agree by number for these products. Renumbering
        // one without the other would make a product grant the wrong item.
        Assert.Equal((int)product, (int)grant.Type);
    }

    private static (MCashShop Shop, EconomyScene Scene) Build(TestHost host, params (CashShopItemType Type, int Gain)[] items) =>
        Build(host, items, null);

    private static (MCashShop Shop, EconomyScene Scene) Build(TestHost host, Action<MConfig> tune) => Build(host, [], tune);

    private static (MCashShop Shop, EconomyScene Scene) Build(TestHost host, (CashShopItemType Type, int Gain)[] items, Action<MConfig>? tune)
    {
        var scene = new EconomyScene(host, withAnalytics: true, tune: c =>
        {
            // Items go in first and the caller's changes after them, so a callback can override an
            // entry. Assigning by key means that a type listed twice keeps its last gain.
            foreach (var (type, gain) in items)
            {
                c.CashShop.ItemDictionary[type] = new CashShopItemInfo { Gain = gain };
            }

            tune?.Invoke(c);
        });
        var shop = new SceneObject("MCashShop").AddComponent<MCashShop>();
        // The frame runs the shop's start-up, in which it registers. The check after it matters to
        // tests that drop the returned shop and reach it only through the products.
        host.Step();
        Assert.Same(shop, Managers.Resolve<MCashShop>());
        return (shop, scene);
    }
}
