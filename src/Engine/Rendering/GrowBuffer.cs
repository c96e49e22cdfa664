/*
 * Add and AddRange both call Reserve before writing, so a span or ref taken earlier stays on the
 * old array once growth replaces it.
 */
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>An array that grows on demand and is cleared without freeing, so steady frames allocate nothing.</summary>
internal sealed class GrowBuffer<T>
{
    private T[] _items;

    public GrowBuffer(int capacity) => _items = new T[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    public ref T this[int index] => ref _items[index];

    public void Add(in T item)
    {
        Reserve(1);
        _items[Count++] = item;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        Reserve(items.Length);
        items.CopyTo(_items.AsSpan(Count));
        Count += items.Length;
    }

    public void Clear()
    {
        // References left past Count would keep their objects alive; plain values can simply be
        // overwritten later.
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(_items, 0, Count);
        }

        Count = 0;
    }

    private void Reserve(int more)
    {
        if (Count + more > _items.Length)
        {
            // At least doubles: 4 full slots plus 10 more items gives max(8, 14) = 14.
            Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + more));
        }
    }
}
