/*
 * Buys the two offers along the player's whole path, with a store whose purchase stays pending
 * until its card is answered. The constructor brings the game to the open side column before each
 * test case, as xUnit creates the class anew every time. A test then taps the side button and the
 * popup's buy button, checks the pending product, and lets Answer settle the card. Paid, failed
 * and cancelled answers run through the same steps, and the player data is compared with what it
 * was before the purchase.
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

/// <summary>
/// The started game with the desktop's store and its test card, listing the game's products at their prices:
/// the starter pack and no-ads are bought from their popups, opened from the side column, through the card.
/// </summary>
public sealed class OfferPurchaseEndToEndTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly DesktopStore _store;
    private readonly OverlayDriver _overlays;
    private readonly MapDriver _map;

    public OfferPurchaseEndToEndTests()
    {
        // Both settings are written before StartGame, so the game loads with them.
        _t.Settings.SetInt(nameof(MData.TotalLevelsGained), 2);
        _t.Settings.SetInt(UserConsentManager.GDPR_CONSENT_KEY, 1);
        var library = ConfigLibrary.Load();
        library.Get<DevConfig>().SkipAllOffers = true;
        // The prices come from the same library the game is started with, so the store and the
        // popups speak of the same products.
        _store = new DesktopStore(AllPurchases.StorePrices(library.Get<CashShopConfig>()));
        var services = MixedServices.Of(new FakeServices(), store: _store);
        // The services must be installed before the game starts, since the game is to find this
        // store among them.
        GameServices.Install(services);
        _overlays = new OverlayDriver(_t, ServiceOverlays.Install(services));
        _t.StartGame(library);
        _map = new MapDriver(_t);
        _t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        // Taps are aimed at places on the screen, so the camera must be at rest and the side
        // column open before a test begins.
        _t.RunUntil(() => !_map.Camera.CameraIsControlled && !_map.Camera.CameraIsMoved && Side.IsOpen.Value, maxSeconds: 5);
        _t.Run(1);
    }

    /// <summary>
    /// Looked up at each use, because the panel can be resolved only once the game is running.
    /// </summary>
    private static UIPSidePanels Side => UIM.ResolveUIEntity<UIPSidePanels>()!;

    private static MData Data => Managers.Resolve<MData>()!;

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("Complete", true)]
    [InlineData("Fail", false)]
    [InlineData("back key", false)]
    public void The_starter_pack_is_bought_through_the_store_card_and_grants_its_gifts_only_when_paid(string answer, bool paid)
    {
        // Puts the offer in progress by hand; the second run after it gives the side button time
        // to appear.
        Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        _t.Run(1);
        var popup = UIM.ResolveUIEntity<UIPStarterPackOfferPopup>()!;
        _map.TapUi(Side._starterPackButton!.SceneObject.RectTransform!);
        _t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        _t.Run(0.5);
        Assert.True(popup._buyButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("€1.99", popup._priceText!.Text);
        var shop = Managers.Resolve<MConfig>()!.CashShop;
        // Taken before the purchase, so that the checks below see just what the purchase added.
        var (crystals, money, booster) = (Data.Crystals.Value, Data.CCData.Money, Data.SpeedBoosterActiveTimer.Value);

        _map.TapUi(popup._buyButton.SceneObject.RectTransform!);
        _t.Run(0.5);
        Assert.Equal(nameof(ProductType.StarterPack), _store.Pending!.ProductId);
        Assert.Equal("Starter pack", _store.Pending.Description);
        Assert.True(_overlays.Shown("Test purchase"));
        Answer(answer);
        _t.Run(1);

        Assert.Null(_store.Pending);
        Assert.False(_overlays.Shown("Test purchase"));
        // The back key must be used up by the card: if it went on to the game, the exit popup
        // would open.
        Assert.False(UIM.ResolveUIEntity<UIPExitPopup>()?.IsAtLeastPartiallyOpen.Value ?? false);
        // Crystals are checked to the exact configured amount, while money and booster time are
        // checked just for having grown.
        Assert.Equal(crystals + (paid ? shop.StarterPackCrystals!.Amount : 0), Data.Crystals.Value);
        Assert.Equal(paid, Data.CCData.Money > money);
        Assert.Equal(paid, Data.SpeedBoosterActiveTimer.Value > booster);
        Assert.Equal(paid ? StarterPackOfferStatusEnum.Purchased : StarterPackOfferStatusEnum.InProgress, Data.StarterPackOfferStatus.Value);
        Assert.Equal(!paid, popup.IsOpen.Value);
        _t.Run(1);
        // The button fades through its CanvasGroup, so half opacity is the line between shown and
        // hidden.
        Assert.Equal(!paid, Side._starterPackButton.SceneObject.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
    }

    [Theory]
    [InlineData("Complete", true)]
    [InlineData("Fail", false)]
    [InlineData("back key", false)]
    public void No_ads_is_bought_through_the_store_card_and_switches_the_ads_off_only_when_paid(string answer, bool paid)
    {
        var ads = Managers.Resolve<MAds>()!;
        Assert.True(ads.AdsEnabled);
        var popup = UIM.ResolveUIEntity<UIPNoAdsPopup>()!;
        _map.TapUi(Side._noAdsButton!.SceneObject.RectTransform!);
        _t.RunUntil(() => popup.IsOpen.Value, maxSeconds: 2);
        _t.Run(0.5);
        Assert.Equal("€3.99", popup._priceText!.Text);

        _map.TapUi(popup._buyButton!.SceneObject.RectTransform!);
        _t.Run(0.5);
        Assert.Equal(nameof(ProductType.NoAds), _store.Pending!.ProductId);
        Assert.Equal("No ads", _store.Pending.Description);

        // A second press while the card shows is the card's, and never buys twice.
        _map.TapUi(popup._buyButton.SceneObject.RectTransform!);
        Answer(answer);
        _t.Run(1);
        Assert.Null(_store.Pending);
        Assert.False(popup.PurchaseInProgress);
        Assert.Equal(paid, Data.NoAdsPurchased.Value);
        Assert.Equal(!paid, ads.AdsEnabled);
        Assert.Equal(!paid, popup.IsOpen.Value);
        Assert.False(UIM.ResolveUIEntity<UIPExitPopup>()?.IsAtLeastPartiallyOpen.Value ?? false);
        // Just the failed case goes on to a second purchase; the paid one already owns the
        // product, and the cancelled one ends here.
        if (answer != "Fail")
        {
            return;
        }

        // Nothing was bought: the offer can be bought again.
        _map.TapUi(popup._buyButton.SceneObject.RectTransform!);
        _t.Run(0.5);
        // Completing this second try shows that the failure left neither the popup nor the store
        // stuck.
        _overlays.Press("Complete");
        _t.Run(1);
        Assert.True(Data.NoAdsPurchased.Value);
        Assert.False(ads.AdsEnabled);
    }

    /// <summary>Answers the shown card with its button, or with the back key, which the card takes for itself.</summary>
    private void Answer(string answer)
    {
        if (answer != "back key")
        {
            _overlays.Press(answer);
            return;
        }

        // The key goes in as real input, and the two steps let it be handled before the caller
        // looks at the card.
        _t.Host.Input.Key(Keys.Escape);
        _t.Step(2);
    }
}
