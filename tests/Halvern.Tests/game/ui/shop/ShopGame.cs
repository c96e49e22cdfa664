using Halvern.AppManagers.InAppPurchases;
using Halvern.Configs;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>
/// A started game on its continent and short ways to the shop's tabs and items. Its player has bought the
/// starter pack, so the offer's popup does not come up a second after the shop first closes. The store lists
/// the game's products at their authored prices, as the desktop's store does.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    public ShopGame()
    {
        Game = new HudGame();
        Game.Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.Purchased;
        foreach (var (product, price) in AllPurchases.StorePrices(Game.Config.CashShop))
        {
            Game.Host.Services.Store.Prices[product] = price;
        }
    }

    public HudGame Game { get; }

    public UIPShop Shop => Game.Shop;

    public UIECashShopTabCrystals CrystalsTab => (UIECashShopTabCrystals)Shop.Tab(CashShopTabs.Crystals)!;

    public UIECashShopTabMoney MoneyTab => (UIECashShopTabMoney)Shop.Tab(CashShopTabs.Money)!;

    public UIECashShopTabSkins SkinsTab => (UIECashShopTabSkins)Shop.Tab(CashShopTabs.Skins)!;

    public UIECashShopBaseItem AdItem => CrystalsTab.CrystalItems[CashShopItemType.CrystalAds];

    public UIECashShopBaseItem Money(CashShopItemType type) =>
        MoneyTab._moneyItems.GetValueOrDefault(type) ?? MoneyTab._boosterItems.GetValueOrDefault(type) ?? MoneyTab._slotTicketsItems[type];

    public int Cost(CashShopItemType type) => Game.Config.CashShop.ItemDictionary[type].Cost;

    public int Gain(CashShopItemType type) => Game.Config.CashShop.ItemDictionary[type].Gain;

    /// <summary>Opens the shop on a tab and lets it settle.</summary>
    public void Open(CashShopTabs tab)
    {
        Shop.Show(tab);
        Game.Host.Run(0.5);
    }

    /// <summary>Closes it through its close button.</summary>
    public void Close()
    {
        Game.Map.TapUi(Shop._closeButton!.SceneObject.RectTransform!);
        Game.Host.Run(0.5);
    }

    public void Tap(Engine.Scenes.SceneObject target)
    {
        Game.Map.TapUi(target.RectTransform!);
        Game.Host.Run(0.6);
    }

    /// <summary>The analytics events of a name, as sent.</summary>
    public string[] Events(string name) => Game.Host.Services.AppMetrics.Events.Where(e => e.Name == name).Select(e => e.Json).ToArray();

    public void Dispose() => Game.Dispose();
}
