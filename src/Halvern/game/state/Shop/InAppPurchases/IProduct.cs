namespace Halvern.AppManagers.InAppPurchases;

/// <summary>What the player receives for a product.</summary>
public interface IProduct
{
    Task ApplyPurchase();
}
