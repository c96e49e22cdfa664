using R3;

namespace Orlick.Utilities;

/// <summary>
/// Ready-made composite disposables, handed out first-in first-out and cleared when given back, so that
/// an entity joining an archetype costs no allocation.
/// </summary>
public sealed class DisposablesPool
{
    private readonly HashSet<CompositeDisposable> _usedDisposables;
    private readonly Queue<CompositeDisposable> _freeDisposables;
    private int _capacity;

    public DisposablesPool(int initCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(initCapacity, 1);
        _capacity = initCapacity;
        _usedDisposables = new HashSet<CompositeDisposable>(initCapacity, ReferenceEqualityComparer.Instance);
        _freeDisposables = new Queue<CompositeDisposable>(initCapacity);
        for (var i = 0; i < initCapacity; i++)
        {
            _freeDisposables.Enqueue(new CompositeDisposable());
        }
    }

    /// <summary>The number of composites the pool has created.</summary>
    public int Capacity => _capacity;

    public CompositeDisposable GetDisposable()
    {
        if (_freeDisposables.Count == 0)
        {
            IncreaseCapacity();
        }

        var disposable = _freeDisposables.Dequeue();
        _usedDisposables.Add(disposable);
        return disposable;
    }

    /// <summary>Ends everything in the composite and queues it behind the free ones.</summary>
    public void ReturnDisposable(CompositeDisposable disposable)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        disposable.Clear();

        // A composite given back twice, or not ours, must not be handed to two members.
        if (_usedDisposables.Remove(disposable))
        {
            _freeDisposables.Enqueue(disposable);
        }
    }

    /// <summary>Doubles the pool, creating as many new composites as it grows by.</summary>
    public void IncreaseCapacity()
    {
        var added = _capacity;
        _capacity *= 2;
        _usedDisposables.EnsureCapacity(_capacity);
        _freeDisposables.EnsureCapacity(_capacity);
        for (var i = 0; i < added; i++)
        {
            _freeDisposables.Enqueue(new CompositeDisposable());
        }
    }
}
