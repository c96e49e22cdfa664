namespace Orlick.Core.ECS;

/// <summary>
/// The growable array list behind the world's entity list, the archetypes' members and the lists of
/// enabled components. The framework fills it; everyone else reads it by index up to <see cref="Count"/>.
/// Removal swaps the last element into the gap, so order is not kept.
/// </summary>
public sealed class EcsReadOnlyList<T>
    where T : class
{
    private const int DEFAULT_CAPACITY = 10;

    private T?[] _items;
    private int _count;
    private int _capacity;

    public EcsReadOnlyList()
        : this(DEFAULT_CAPACITY)
    {
    }

    public EcsReadOnlyList(int capacity)
    {
        _capacity = Math.Max(0, capacity);
        _items = new T?[_capacity];
    }

    public int Count => _count;

    public int Capacity => _capacity;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "The index must be below Count.");
            }

            return _items[index]!;
        }
    }

    /// <summary>The element at an index the caller has checked against <see cref="Count"/>.</summary>
    internal T At(int index) => _items[index]!;

    public void Add(T item)
    {
        if (_count == _items.Length)
        {
            IncreaseCapacity();
        }

        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        var index = GetIndex(item);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    /// <summary>
    /// Removes the element at <paramref name="index"/>, moving the last element into the gap. For owners
    /// that keep their elements' indices, so that a removal needs no search.
    /// </summary>
    internal void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The index must be below Count.");
        }

        var last = --_count;
        _items[index] = _items[last];
        _items[last] = null;
    }

    public void Clear()
    {
        // The slots are emptied too, so the list does not keep destroyed objects alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public bool Contains(T item) => GetIndex(item) >= 0;

    public int GetIndex(T item)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Doubles the storage; an empty storage grows to one slot.</summary>
    public void IncreaseCapacity()
    {
        _capacity = Math.Max(1, _items.Length * 2);
        Array.Resize(ref _items, _capacity);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks slot by slot, reading the count at each step.</summary>
    public struct Enumerator
    {
        private readonly EcsReadOnlyList<T> _list;
        private int _index;
        private T? _current;

        internal Enumerator(EcsReadOnlyList<T> list)
        {
            _list = list;
            _index = 0;
            _current = null;
        }

        public readonly T Current => _current!;

        public bool MoveNext()
        {
            if (_index >= _list._count)
            {
                _current = null;
                return false;
            }

            _current = _list._items[_index++];
            return true;
        }

        public void Reset()
        {
            _index = 0;
            _current = null;
        }
    }
}
