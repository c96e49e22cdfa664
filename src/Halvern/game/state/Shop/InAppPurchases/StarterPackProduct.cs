/*
 * Leaves the grant to MCashShop, doing nothing if that resolves to null.
 */
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers.InAppPurchases;

public sealed class StarterPackProduct : IProduct
{
    public async Task ApplyPurchase() => (await Managers.ResolveAsync<MCashShop>())?.ApplyStarterPackPurchase();
}
