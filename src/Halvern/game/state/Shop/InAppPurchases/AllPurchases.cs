using Halvern.Configs;

namespace Halvern.AppManagers.InAppPurchases;

/// <summary>The grant of each product that has one.</summary>
public static class AllPurchases
{
    private static readonly Dictionary<ProductType, IProduct> _allProducts = new()
    {
        [ProductType.NoAds] = new NoAdsProduct(),
        [ProductType.StarterPack] = new StarterPackProduct(),
        [ProductType.CrystalsSmall] = new CashShopProduct(CashShopItemType.CrystalsSmall),
        [ProductType.CrystalsMedium] = new CashShopProduct(CashShopItemType.CrystalsMedium),
        [ProductType.CrystalsBig] = new CashShopProduct(CashShopItemType.CrystalsBig),
        [ProductType.SkipItsSmall] = new CashShopProduct(CashShopItemType.SkipItsSmall),
        [ProductType.SkipItsMedium] = new CashShopProduct(CashShopItemType.SkipItsMedium),
        [ProductType.SkipItsBig] = new CashShopProduct(CashShopItemType.SkipItsBig),
    };

    /// <summary>The store's listing of the products the shop's configuration prices: product id to price text.</summary>
    public static IReadOnlyDictionary<string, string> StorePrices(CashShopConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.StorePrices.ToDictionary(static p => p.Key.ToString(), static p => p.Value, StringComparer.Ordinal);
    }

    /// <summary>The product's grant, or nothing (logged) for a product without one.</summary>
    public static IProduct? GetIProduct(ProductType productType)
    {
        if (_allProducts.TryGetValue(productType, out var product))
        {
            return product;
        }

        Engine.Log.Error($"Failed to get IPurchase from purchase type! type={productType}");
        return null;
    }
}
