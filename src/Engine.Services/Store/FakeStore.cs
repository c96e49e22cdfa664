namespace Engine.Services.Store;

/// <summary>A scriptable store for tests: each purchase answers <see cref="NextPaid"/> as <see cref="Answering"/> says.</summary>
public sealed class FakeStore : IStore
{
    private int _generation;

    public FakeAnswering Answering { get; } = new();

    /// <summary>Whether purchases are paid (true) or fail.</summary>
    public bool NextPaid { get; set; } = true;

    /// <summary>The product ids asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    public int Cancelled { get; private set; }

    /// <summary>The price text of each listed product.</summary>
    public Dictionary<string, string> Prices { get; } = new();

    public string? PriceOf(string productId) => productId != null && Prices.TryGetValue(productId, out var price) ? price : null;

    public void Purchase(string productId, string description, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Requests.Add(productId);
        var paid = NextPaid;
        var generation = _generation;
        Answering.Deliver(() =>
        {
            if (Volatile.Read(ref _generation) == generation)
            {
                completed(paid);
            }
        });
    }

    public void CancelPurchase()
    {
        Cancelled++;
        Interlocked.Increment(ref _generation);
    }
}
