using Halvern.AppManagers.InAppPurchases;

namespace Halvern.Configs;

/// <summary>The shop's items and the starter pack.</summary>
public sealed class CashShopConfig : ConfigAsset
{
    public CashShopItemType CitiesDefaultItem = CashShopItemType.CitySkinDefault;
    public CashShopItemType ColorSchemesDefaultItem = CashShopItemType.ColorSchemeDefault;
    public CashShopItemsDictionary ItemDictionary = new();

    /// <summary>Money factor while the income booster runs.</summary>
    [InRange(ValueRange.Positive)]
    public float BoosterMultiplier = 2f;
    public CrystalsGift? StarterPackCrystals;
    public MoneyGift? StarterPackMoney;
    public BoosterGift? StarterPackBooster;
    [InRange(ValueRange.Positive)]
    public int StarterPackOfferDurationInSeconds = 604800;

    /// <summary>The price of each product the platform store sells, as the desktop's store lists it.</summary>
    public Dictionary<ProductType, string> StorePrices = new();
}
