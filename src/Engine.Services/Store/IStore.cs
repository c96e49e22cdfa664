namespace Engine.Services.Store;

/// <summary>The platform store that sells the packs paid with real money; one purchase at a time.</summary>
public interface IStore
{
    /// <summary>
    /// Starts buying <paramref name="productId"/>, described to the player as <paramref name="description"/>.
    /// <paramref name="completed"/> gets true once it is paid, false when it failed or was refused; it may come
    /// from another thread. A purchase asked for while one runs fails at once.
    /// </summary>
    void Purchase(string productId, string description, Action<bool> completed);

    /// <summary>The price of <paramref name="productId"/> as the store shows it to the player ("€1.99"), or null when it does not list the product.</summary>
    string? PriceOf(string productId);

    /// <summary>Withdraws the purchase in progress: its answer never comes, nothing is paid.</summary>
    void CancelPurchase();
}
