/*
 * Waits for MCashShop and passes it the item type; if the manager resolves to null, nothing is
 * granted.
 */
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers.InAppPurchases;

/// <summary>A product that grants one cash-shop item.</summary>
public sealed class CashShopProduct(CashShopItemType type) : IProduct
{
    public CashShopItemType Type => type;

    public async Task ApplyPurchase() => (await Managers.ResolveAsync<MCashShop>())?.ApplyPurchase(type);
}
