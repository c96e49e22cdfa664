namespace Engine.Services.Store;

/// <summary>
/// The desktop's store: a purchase shows a test card over the game on which the player completes or fails it.
/// No money changes hands and nothing leaves the machine.
/// </summary>
public sealed class DesktopStore : IStore
{
    private readonly IReadOnlyDictionary<string, string> _prices;

    /// <param name="prices">The products the store lists, each with its price text.</param>
    public DesktopStore(IReadOnlyDictionary<string, string>? prices = null) => _prices = prices ?? new Dictionary<string, string>();

    /// <summary>The purchase the card shows, or null.</summary>
    public StorePurchase? Pending { get; private set; }

    public string? PriceOf(string productId) => productId != null && _prices.TryGetValue(productId, out var price) ? price : null;

    public void Purchase(string productId, string description, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(productId);
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(completed);
        if (Pending != null)
        {
            Log.Warning($"[Store]: {productId} asked for while {Pending.ProductId} is being bought; it fails.");
            completed(false);
            return;
        }

        Pending = new StorePurchase(productId, description, completed);
    }

    public void CancelPurchase() => Pending = null;

    /// <summary>The card's "Complete".</summary>
    public void Complete() => Answer(true);

    /// <summary>The card's "Fail", and the back key while the card shows.</summary>
    public void Fail() => Answer(false);

    private void Answer(bool paid)
    {
        if (Pending is not { } purchase)
        {
            return;
        }

        Pending = null;
        purchase.Completed(paid);
    }
}
