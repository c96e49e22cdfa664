namespace Halvern.Configs;

/// <summary>
/// A keyed table of an asset, authored as a JSON object. A missing key makes the indexer throw;
/// lookups that may miss use TryGetValue.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
}
