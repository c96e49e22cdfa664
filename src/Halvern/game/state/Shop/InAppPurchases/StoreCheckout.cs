using Engine.Services;
using Engine.Services.Store;

namespace Halvern.AppManagers.InAppPurchases;

/// <summary>
/// Buys products of the platform store one at a time and grants each once it is paid. The store may
/// answer from its own thread; the grant runs on the main thread. A purchase given up before its answer
/// grants nothing, however late the answer comes.
/// </summary>
public sealed class StoreCheckout
{
    private int _generation;

    /// <summary>The store of the build, or null where it has none.</summary>
    public static IStore? Store => GameServices.IsInstalled ? GameServices.Current.Store : null;

    /// <summary>The product being bought, waiting for the store's answer.</summary>
    public ProductType? Pending { get; private set; }

    /// <summary>The product's price as the store shows it, or null when the store does not list it.</summary>
    public static string? PriceOf(ProductType product) => Store?.PriceOf(product.ToString());

    /// <summary>
    /// Buys <paramref name="product"/>, shown to the player as <paramref name="description"/>, and grants it when
    /// it is paid. Without a store, or while another purchase waits, nothing is asked and it fails at once.
    /// </summary>
    public async Task<StorePurchaseOutcome> Buy(ProductType product, string description)
    {
        if (Pending != null || Store is not { } store)
        {
            return StorePurchaseOutcome.Failed;
        }

        var generation = ++_generation;
        Pending = product;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        store.Purchase(product.ToString(), description, paid => answer.TrySetResult(paid));

        // Awaited on the main thread, so the grant below runs there whichever thread answered.
        var paid = await answer.Task;
        if (generation != _generation)
        {
            return StorePurchaseOutcome.GivenUp;
        }

        Pending = null;
        if (!paid)
        {
            return StorePurchaseOutcome.Failed;
        }

        if (AllPurchases.GetIProduct(product) is not { } grant)
        {
            return StorePurchaseOutcome.Failed;
        }

        await grant.ApplyPurchase();
        return StorePurchaseOutcome.Granted;
    }

    /// <summary>Withdraws the waiting purchase: the store is told, and its answer, if one still comes, grants nothing.</summary>
    public void GiveUp()
    {
        if (Pending == null)
        {
            return;
        }

        Pending = null;
        _generation++;
        Store?.CancelPurchase();
    }
}
