namespace Halvern.AppManagers.InAppPurchases;

/// <summary>How a purchase through <see cref="StoreCheckout"/> ended.</summary>
public enum StorePurchaseOutcome
{
    /// <summary>Paid, and the product was granted.</summary>
    Granted,

    /// <summary>Refused, failed or cancelled at the store, or not asked for: nothing was granted.</summary>
    Failed,

    /// <summary>Withdrawn by the game before the store answered: nothing was granted.</summary>
    GivenUp,
}
