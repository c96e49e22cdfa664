namespace Halvern.AppManagers.InAppPurchases;

/// <summary>Switches the ads off for good.</summary>
public sealed class NoAdsProduct : IProduct
{
    public Task ApplyPurchase()
    {
        var data = Neighbours.PlayerData;
        if (data == null)
        {
            Engine.Log.Error("[NoAdsProduct]: MData is not available; the purchase is not applied");
            return Task.CompletedTask;
        }

        data.NoAdsPurchased.Value = true;
        return Task.CompletedTask;
    }
}
