/*
 * Opens the cash shop through ShopGame and checks it from three sides: what the tabs show and
 * report, what an ad or a purchase does to the stored data, and whether each item has a price and
 * a grant. Expected prices, gains and money amounts are mostly taken from the configuration and
 * the meta calculations, so a change of balance does not break the tests. The shop reads its items
 * when a tab opens, so stored counts, features and recharge times are set before Open, or followed
 * by Close and Open. Time passes only through the host's Run, Step, RunUntil and Wait.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Services.Ads;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>The shop's popup, its tabs, and the items of the Crystals and Money tabs.</summary>
public sealed class CashShopTests
{
    [Fact]
    public void The_first_opening_of_a_run_shows_the_money_tab_and_reports_0_the_next_1()
    {
        using var shop = new ShopGame();

        // Nothing has been opened yet in this run, so LastOpened has no tab to return to and falls
        // to Money.
        shop.Open(CashShopTabs.LastOpened);
        Assert.Equal(CashShopTabs.Money, shop.Shop.CurrentTab);
        Assert.True(shop.MoneyTab.IsShown);
        Assert.False(shop.CrystalsTab.IsShown);
        Assert.False(shop.SkinsTab.IsShown);
        shop.Close();
        Assert.False(shop.MoneyTab.IsShown);
        shop.Open(CashShopTabs.Skins);

        // The number counts openings from 0 and goes up for each, whichever tab was asked for.
        Assert.Equal(["{\"open_number_in_session\":0,\"ab_group\":\"\"}", "{\"open_number_in_session\":1,\"ab_group\":\"\"}"], shop.Events("shop_opened"));
        Assert.True(shop.SkinsTab.IsShown);
        Assert.False(shop.MoneyTab.IsShown);
    }

    [Fact]
    public void The_current_tabs_button_reports_its_time_and_restarts_its_clock_and_the_close_button_reports_the_tab_left()
    {
        using var shop = new ShopGame();
        shop.Open(CashShopTabs.Crystals);
        // Six seconds fall into the 5-10 band. The tap on the tab already open reports them and
        // restarts the clock, so the next second is reported as 0-5; without the restart it would
        // be 7 s and land in 5-10 again.
        shop.Game.Host.Run(6);

        shop.Tap(shop.Shop._tabButtonsDictionary[CashShopTabs.Crystals].SceneObject);
        shop.Game.Host.Run(1);
        shop.Tap(shop.Shop._tabButtonsDictionary[CashShopTabs.Skins].SceneObject);
        // Closing reports the tab being left as well, which is where the third event, for Skins,
        // comes from.
        shop.Close();

        Assert.Equal(["{\"crystals\":\"5-10\",\"ab_group\":\"\"}", "{\"crystals\":\"0-5\",\"ab_group\":\"\"}", "{\"skins\":\"0-5\",\"ab_group\":\"\"}"], shop.Events("shop_tab_opened_for"));
        Assert.Equal(CashShopTabs.Skins, shop.Shop.CurrentTab);
    }

    [Fact]
    public void The_ad_item_gives_one_claim_a_day_counting_down_from_the_claim()
    {
        using var shop = new ShopGame();
        shop.Game.SetRewardedReady(true);
        shop.Open(CashShopTabs.Crystals);
        var item = shop.AdItem;
        Assert.Equal("1", item.ForAdCountText!.Text);
        Assert.True(item.ForAdAvailableGo!.ActiveSelf);
        var crystals = shop.Game.Data.Crystals.Value;

        shop.Tap(item.ForAdButton!.SceneObject);
        // The claim is complete when the item changes to its not-available part, which can take as
        // long as the ad plays.
        shop.Game.Host.RunUntil(() => item.ForAdNotAvailableGo!.ActiveSelf, maxSeconds: 10);

        Assert.Equal(crystals + shop.Gain(CashShopItemType.CrystalAds), shop.Game.Data.Crystals.Value);
        Assert.Equal("0", item.ForAdCountText.Text);
        Assert.False(item.ForAdAvailableGo.ActiveSelf);
        // The countdown starts at the claim with 86,400 s, so one second later it reads 23:59:59.
        shop.Game.Host.Run(1);
        Assert.Equal("23:59:59", item.ForAdTimerText!.Text);

        // The recharge longer than a day keeps its whole hours.
        item.ForAdRechargeTime = 2 * 86_400;
        shop.Close();
        shop.Open(CashShopTabs.Crystals);
        Assert.StartsWith("47:59:5", item.ForAdTimerText.Text, StringComparison.Ordinal);
        item.ForAdRechargeTime = 86_400;
        shop.Close();
        shop.Open(CashShopTabs.Crystals);

        // This stops a few seconds short of a day after the claim, where the count must still be
        // 0; the 3 s wait below then crosses the end. The short runs give the open item time to
        // refresh.
        shop.Game.Host.Wait(86_400 - 5);
        shop.Game.Host.Run(1.1);
        Assert.Equal("0", item.ForAdCountText.Text);
        shop.Game.Host.Wait(3);
        shop.Game.Host.Run(1.1);
        Assert.Equal("1", item.ForAdCountText.Text);
        Assert.True(item.ForAdAvailableGo.ActiveSelf);
    }

    [Fact]
    public void A_refused_ad_leaves_the_claim_and_a_click_without_claims_shows_no_ad()
    {
        using var shop = new ShopGame();
        shop.Game.SetRewardedReady(true);
        // The ad opens but is closed before its end, so a request is counted while the claim must
        // remain.
        shop.Game.Host.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.ClosedEarly);
        shop.Open(CashShopTabs.Crystals);
        var item = shop.AdItem;
        shop.Tap(item.ForAdButton!.SceneObject);
        shop.Game.Host.RunUntil(() => !shop.Game.Ads.AdInProgress.Value, maxSeconds: 5);
        shop.Game.Host.Run(1);
        Assert.Equal("1", item.ForAdCountText!.Text);
        Assert.Equal(1, shop.Game.RewardedRequests(UIECashShopTabCrystals.CRYSTALS_FOR_AD_PLACEMENT));
        shop.Close();

        // A stored count below 0 reads as 0, and the button, even where a layout leaves it reachable, pays nothing.
        shop.Game.Data.SetShopItemCountData((int)CashShopItemType.CrystalAds, -2);
        shop.Game.Data.SetShopItemTimeData((int)CashShopItemType.CrystalAds, GameClock.Now);
        shop.Open(CashShopTabs.Crystals);
        Assert.Equal("0", item.ForAdCountText.Text);
        // The part with the button is switched on by force, so the tap reaches the claim code
        // although the count is 0.
        item.ForAdAvailableGo!.SetActive(true);
        var crystals = shop.Game.Data.Crystals.Value;
        shop.Game.Host.Run(1);
        shop.Tap(item.ForAdButton.SceneObject);
        shop.Game.Host.Run(2);

        // The request count is still the 1 from the refused ad, so this tap asked for no other.
        Assert.Equal(1, shop.Game.RewardedRequests(UIECashShopTabCrystals.CRYSTALS_FOR_AD_PLACEMENT));
        Assert.Equal(crystals, shop.Game.Data.Crystals.Value);
        Assert.Equal(0, shop.Game.Data.GetShopAdItemData((int)CashShopItemType.CrystalAds).AvailableCount);
    }

    [Fact]
    public void Without_crystals_for_ads_the_ad_item_is_hidden()
    {
        using var shop = new ShopGame();
        // The feature is turned off before the shop opens; the packs beside the ad item have to
        // stay visible.
        shop.Game.Config.Features.EnableCrystalsForAd = false;
        shop.Open(CashShopTabs.Crystals);

        Assert.False(shop.AdItem.SceneObject.ActiveSelf);
        Assert.True(shop.CrystalsTab.CrystalItems[CashShopItemType.CrystalsSmall].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rising_balance_binds_a_pack_and_a_purchase_unbinds_the_packs_it_can_no_longer_pay()
    {
        using var shop = new ShopGame();
        var small = shop.Money(CashShopItemType.BoosterSmall);
        var medium = shop.Money(CashShopItemType.BoosterMedium);
        // One crystal less than the price is the highest balance that must still show the
        // not-enough part.
        shop.Game.Data.Crystals.Value = shop.Cost(CashShopItemType.BoosterSmall) - 1;
        shop.Open(CashShopTabs.Money);
        Assert.True(small.ForCrystalsNotEnoughGo!.ActiveSelf);
        Assert.False(small.ForCrystalsEnoughGo!.ActiveSelf);

        // This pays for either pack but not for both. With prices of 40 and 100 the balance is
        // 139, and buying the larger leaves 39, one short of the smaller.
        var balance = shop.Cost(CashShopItemType.BoosterMedium) + shop.Cost(CashShopItemType.BoosterSmall) - 1;
        shop.Game.Data.Crystals.Value = balance;
        // The balance changes while the tab is open, and one step is enough for the items to
        // follow it.
        shop.Game.Host.Step();
        Assert.True(small.ForCrystalsEnoughGo.ActiveSelf);
        Assert.True(medium.ForCrystalsEnoughGo!.ActiveSelf);

        var booster = shop.Game.Data.SpeedBoosterActiveTimer.Value;
        shop.Tap(medium.ForCrystalsEnoughGo);
        Assert.Equal(shop.Cost(CashShopItemType.BoosterSmall) - 1, shop.Game.Data.Crystals.Value);
        Assert.True(small.ForCrystalsNotEnoughGo.ActiveSelf);
        Assert.True(medium.ForCrystalsNotEnoughGo!.ActiveSelf);
        Assert.True(shop.Game.Data.SpeedBoosterActiveTimer.Value > booster);

        // A tap on the not-enough part must take nothing from the balance.
        shop.Tap(small.ForCrystalsNotEnoughGo);
        Assert.Equal(shop.Cost(CashShopItemType.BoosterSmall) - 1, shop.Game.Data.Crystals.Value);
    }

    [Fact]
    public void The_money_labels_follow_the_level_and_the_header_names_the_continent()
    {
        using var shop = new ShopGame();
        shop.Open(CashShopTabs.Money);
        var item = shop.Money(CashShopItemType.MoneySmall);
        Assert.Equal(UtilityCalculations.FormatDoubleLong(shop.Game.Meta.CalculateMoneyForCrystals(shop.Gain(CashShopItemType.MoneySmall))), item.MiddleLabel!.Text);
        // The old text is kept because the expected amount is worked out again after the level
        // change; only the comparison with it proves that the label moved.
        var before = item.MiddleLabel.Text;

        shop.Game.Data.CCData.Level += 3;
        shop.Game.Host.Step(2);

        Assert.NotEqual(before, item.MiddleLabel.Text);
        Assert.Equal(UtilityCalculations.FormatDoubleLong(shop.Game.Meta.CalculateMoneyForCrystals(shop.Gain(CashShopItemType.MoneySmall))), item.MiddleLabel.Text);
        Assert.Equal("Money - " + shop.Game.Meta.CurrentContinent.Value!.LocalizedName.Text, shop.MoneyTab._moneyContinentLabel!.Text);
        Assert.Equal($"{shop.Gain(CashShopItemType.BoosterSmall)} min", shop.Money(CashShopItemType.BoosterSmall).MiddleLabel!.Text);
        Assert.Equal($"x{shop.Gain(CashShopItemType.SlotTicketsBig)}", shop.Money(CashShopItemType.SlotTicketsBig).MiddleLabel!.Text);
    }

    [Fact]
    public void Scrolling_to_the_slot_tickets_brings_their_section_to_the_top_and_short_content_does_not_scroll()
    {
        using var shop = new ShopGame();
        shop.Shop.ShowAtSlotTickets();
        // Half a second lets the opening and the scroll settle before positions are measured.
        shop.Game.Host.Run(0.5);
        var scroll = shop.MoneyTab.Scroll!;
        // A normalized position of 1 is the top, so anything up to 0.99 shows that the list was
        // really scrolled.
        Assert.InRange(scroll.VerticalNormalized, 0f, 0.99f);
        // The section's upper edge may lie at most half a card below the viewport's, and one unit
        // above it.
        Assert.InRange(WorldTop(shop.MoneyTab._slotTicketsSectionRt!), WorldTop(scroll.Viewport!) - ShopScreens.CARD_HEIGHT / 2, WorldTop(scroll.Viewport!) + 1f);

        var crystals = shop.CrystalsTab;
        shop.Open(CashShopTabs.Crystals);
        var content = crystals.Scroll!.Content!;
        // The content is made 10 units lower than the viewport, so there is no distance to scroll
        // and the position must stay at 1 even when an item is asked for.
        content.SizeDelta = content.SizeDelta with { Y = crystals.Scroll.Viewport!.Rect.Height - 10 };
        crystals.Scroll.VerticalNormalized = 1f;
        crystals.ScrollTo(crystals.CrystalItems[CashShopItemType.SkipItsBig].SceneObject.RectTransform!);
        Assert.Equal(1f, crystals.Scroll.VerticalNormalized);
    }

    [Fact]
    public void Every_item_the_shop_shows_has_a_price_and_a_grant()
    {
        using var shop = new ShopGame();
        // Inactive items are included, since the tabs not on show are switched off.
        var items = shop.Shop.SceneObject.GetComponentsInChildren<UIECashShopBaseItem>(includeInactive: true);
        Assert.NotEmpty(items);
        var cashShop = Orlick.Core.ManagersCore.Managers.Resolve<MCashShop>()!;
        foreach (var item in items)
        {
            Assert.True(shop.Game.Config.CashShop.ItemDictionary.ContainsKey(item.Type), $"{item.Type} has no price");
            // The grant is called directly, without paying. An ArgumentOutOfRangeException marks a
            // type without a grant; another exception does not fail the test.
            var ex = Record.Exception(() => cashShop.ApplyPurchase(item.Type));
            Assert.False(ex is ArgumentOutOfRangeException, $"{item.Type} is not granted");
        }
    }

    /// <summary>
    /// Gives the height of a rect's upper edge in world space, so that rects under different
    /// parents can be compared. Corner 1 is one of the two upper corners.
    /// </summary>
    private static float WorldTop(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return corners[1].Y;
    }
}
