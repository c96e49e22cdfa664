/*
 * Raises the reactive no-ads flag in the player data, and does nothing if MData resolves to null.
 */
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers.InAppPurchases;

/// <summary>Switches the ads off for good.</summary>
public sealed class NoAdsProduct : IProduct
{
    public async Task ApplyPurchase()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data != null)
        {
            data.NoAdsPurchased.Value = true;
        }
    }
}
