/*
 * Plays one long session on a full game start: from the counters' plus button to a money pack,
 * then to a crystal pack that is failed, completed and finally dismissed with the back key.
 * Settings and services are put in place before StartGame, and the test waits for the continent,
 * the camera and the counters before its first tap. The game's own UI is tapped through MapDriver,
 * while the store's card lives in the separate overlays tree and is read by Shown and operated by
 * Press. Each step builds on the balance left by the one before, so the order matters.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Overlays;
using Engine.Services.Store;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Pavlet;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>The started game with stored levels and crystals, played through the pointer: money for crystals, crystals from the desktop store's card.</summary>
public sealed class ShopEndToEndTests
{
    private const int StoredCrystals = 500;

    [Fact]
    public void The_money_counters_plus_opens_the_money_tab_a_pack_pays_its_money_and_the_store_card_sells_crystals()
    {
        using var t = new TestHost();
        // The stored values are written before StartGame, so that the game starts with them.
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 2);
        t.Settings.SetInt(nameof(MData.Crystals), StoredCrystals);
        t.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        // The config library is loaded separately here because the store needs its prices before
        // the game has started and MConfig can be resolved.
        var store = new DesktopStore(AllPurchases.StorePrices(ConfigLibrary.Load().Get<CashShopConfig>()));
        // Only the store is the desktop one; the other services stay fakes.
        var services = MixedServices.Of(new FakeServices(), store: store);
        GameServices.Install(services);
        var overlays = ServiceOverlays.Install(services);
        t.StartGame();
        // The null-conditional call lets the wait begin before MGameMode can be resolved: null is
        // not equal to ContinentGameplay, so the loop goes on.
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var map = new MapDriver(t);
        t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
        var data = Managers.Resolve<MData>()!;
        var meta = Managers.Resolve<MMeta>()!;
        var config = Managers.Resolve<MConfig>()!.CashShop;
        var counters = UIM.ResolveUIEntity<UIPCountersPanel>()!;
        var shop = UIM.ResolveUIEntity<UIPShop>()!;
        // An open panel is not enough: the plus button must also be active in the hierarchy before
        // it can take the tap.
        t.RunUntil(() => counters.IsOpen.Value && counters._addMoneyGo!.ActiveInHierarchy, maxSeconds: 5);
        t.Run(1);

        map.TapUi(counters._addMoneyGo!.RectTransform!);
        t.Run(0.5);
        Assert.True(shop.IsOpen.Value);
        Assert.Equal(CashShopTabs.Money, shop.CurrentTab);
        var money = (UIECashShopTabMoney)shop.Tab(CashShopTabs.Money)!;
        Assert.True(money.IsShown);

        var pack = money._moneyItems[CashShopItemType.MoneySmall];
        var price = config.ItemDictionary[CashShopItemType.MoneySmall];
        var before = data.CCData.Money;
        // The pack's Gain is not paid out as it stands but converted to money by MMeta, so the
        // expected sum is calculated before the tap, in the same state as the purchase.
        var paid = meta.CalculateMoneyForCrystals(price.Gain);
        map.TapUi(pack.ForCrystalsEnoughGo!.RectTransform!);
        t.Step();
        Assert.Equal(before + paid, data.CCData.Money, 6);
        Assert.Equal(StoredCrystals - price.Cost, data.Crystals.Value);

        map.TapUi(shop._tabButtonsDictionary[CashShopTabs.Crystals].SceneObject.RectTransform!);
        t.Run(0.5);
        var crystalsTab = (UIECashShopTabCrystals)shop.Tab(CashShopTabs.Crystals)!;
        var crystalsPack = crystalsTab.CrystalItems[CashShopItemType.CrystalsSmall];
        // This baseline is taken after the money pack was paid for, so it is StoredCrystals less
        // that pack's cost.
        var balance = data.Crystals.Value;
        Assert.Equal("€0.99", crystalsPack.StorePriceText!.Text);
        map.TapUi(crystalsPack.StoreBuyButton!.SceneObject.RectTransform!);
        t.Run(0.5);
        // The purchase stays pending in the store until the card is answered, and no crystals move
        // before that.
        Assert.Equal("100 crystals", store.Pending!.Description);
        Assert.True(Shown(overlays, "Test purchase"));
        Press(t, overlays, "Fail");
        t.Run(0.5);
        Assert.Null(store.Pending);
        Assert.Equal(balance, data.Crystals.Value);
        Assert.True(crystalsPack.PurchaseFailedGo!.ActiveSelf);

        map.TapUi(crystalsPack.StoreBuyButton.SceneObject.RectTransform!);
        t.Run(0.5);
        Press(t, overlays, "Complete");
        t.Run(1);
        // The failed attempt added nothing, so the balance is the baseline plus one single Gain.
        Assert.Equal(balance + config.ItemDictionary[CashShopItemType.CrystalsSmall].Gain, data.Crystals.Value);
        Assert.False(Shown(overlays, "Test purchase"));

        // The back key on the card fails the purchase and is the card's alone: the shop stays open and nothing asks to quit.
        map.TapUi(crystalsPack.StoreBuyButton.SceneObject.RectTransform!);
        t.Run(0.5);
        t.Host.Input.Key(Keys.Escape);
        t.Run(0.5);
        Assert.Null(store.Pending);
        Assert.Equal(balance + config.ItemDictionary[CashShopItemType.CrystalsSmall].Gain, data.Crystals.Value);
        Assert.True(shop.IsOpen.Value);
        Assert.True(crystalsPack.PurchaseFailedGo.ActiveSelf);
        // An exit popup that cannot be resolved counts as not open.
        Assert.False(UIM.ResolveUIEntity<UIPExitPopup>()?.IsAtLeastPartiallyOpen.Value ?? false);
    }

    /// <summary>
    /// A label on a hidden object does not count, so this also tells when the card has gone.
    /// </summary>
    private static bool Shown(SceneObject overlays, string text) =>
        overlays.GetComponentsInChildren<Label>().Any(l => l.Text == text && l.SceneObject.ActiveInHierarchy);

    private static void Press(TestHost t, SceneObject overlays, string label)
    {
        // Single throws when no visible label, or more than one, has this text, so a press cannot
        // land on the wrong button unnoticed.
        var text = overlays.GetComponentsInChildren<Label>().Single(l => l.Text == label && l.SceneObject.ActiveInHierarchy);
        var button = text.GetComponentInParent<Button>()!.SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (10, 20) and
        // (30, 60) give (20, 40).
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        // Press and release fall in separate frames, so the input system sees the button held
        // before it is let go.
        t.Host.Input.PointerDown(centre);
        t.Step();
        t.Host.Input.PointerUp(centre);
        t.Step();
    }
}
