using System.Collections;
using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A read-only view of a dictionary that copies nothing: its owner's changes show through at once, while
/// every write through the view raises "This dictionary is read-only" and changes nothing. It also serves
/// where a read-only dictionary is expected, since it stands in the global namespace ahead of the platform's own.
/// </summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The framework keeps this view in the global namespace.")]
public class ReadOnlyDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
{
    private const string ReadOnlyMessage = "This dictionary is read-only";

    private readonly IDictionary<TKey, TValue> _dictionary;

    public ReadOnlyDictionary(IDictionary<TKey, TValue> dictionary)
    {
        _dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    public ICollection<TKey> Keys => _dictionary.Keys;

    public ICollection<TValue> Values => _dictionary.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dictionary.Values;

    public int Count => _dictionary.Count;

    public bool IsReadOnly => true;

    public TValue this[TKey key]
    {
        get => _dictionary[key];
        set => throw ReadOnly();
    }

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => _dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _dictionary.CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(TKey key, TValue value) => throw ReadOnly();

    public void Add(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    public bool Remove(TKey key) => throw ReadOnly();

    public bool Remove(KeyValuePair<TKey, TValue> item) => throw ReadOnly();

    public void Clear() => throw ReadOnly();

    private static NotSupportedException ReadOnly() => new(ReadOnlyMessage);
}
