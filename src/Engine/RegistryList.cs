namespace Engine;

/// <summary>
/// A list of live participants (colliders, renderables) with constant-time removal: each entry keeps
/// its own index, and a removal moves the last entry into the hole. Each addition gets a rising
/// sequence number, which callers use where a stable order matters.
/// </summary>
internal sealed class RegistryList<T>
    where T : class, IRegistryEntry
{
    private readonly List<T> _items = new();
    private long _sequence;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    public void Add(T entry)
    {
        if (entry.RegistryIndex >= 0)
        {
            return;
        }

        entry.RegistryIndex = _items.Count;
        entry.Sequence = ++_sequence;
        _items.Add(entry);
    }

    public void Remove(T entry)
    {
        var index = entry.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        var last = _items[^1];
        _items[index] = last;
        last.RegistryIndex = index;
        _items.RemoveAt(_items.Count - 1);
        entry.RegistryIndex = -1;
    }
}
