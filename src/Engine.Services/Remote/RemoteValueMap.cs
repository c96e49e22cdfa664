/*
 * Keeps two layers of text values, defaults and active ones, and looks a key up in the active
 * layer first. SetDefaults and Activate each replace their own layer whole, leave the other alone,
 * and then rebuild the shared key set.
 */
namespace Engine.Services.Remote;

/// <summary>Defaults overlaid by the activated values: what the stand-ins answer for a key.</summary>
internal sealed class RemoteValueMap
{
    private readonly Dictionary<string, string> _defaults = new();
    private readonly Dictionary<string, string> _active = new();
    private readonly HashSet<string> _keys = new();

    /// <summary>
    /// The same set object is refilled on each rebuild, so a caller holding it sees later changes.
    /// </summary>
    public IReadOnlyCollection<string> Keys => _keys;

    public IReadOnlyDictionary<string, string> Active => _active;

    public void SetDefaults(IReadOnlyDictionary<string, object?> defaults)
    {
        _defaults.Clear();
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = RemoteValue.TextOf(value);
        }

        Rebuild();
    }

    /// <summary>Replaces the active values; answers whether anything changed.</summary>
    public bool Activate(IReadOnlyDictionary<string, string> values)
    {
        // Equal counts plus every new pair already present means equal maps. From {a:1, b:2} to
        // {a:1, c:2} the counts match, but c is missing, so it reports a change. This must run
        // before the clear below, which also means the argument must not be Active itself.
        var changed = values.Count != _active.Count;
        foreach (var (key, value) in values)
        {
            changed |= !_active.TryGetValue(key, out var old) || old != value;
        }

        _active.Clear();
        foreach (var (key, value) in values)
        {
            _active[key] = value;
        }

        Rebuild();
        return changed;
    }

    public bool TryGetValue(string key, out RemoteValue value)
    {
        // Presence decides, not content: an empty active text still hides the default.
        if (_active.TryGetValue(key, out var text))
        {
            value = new RemoteValue(text, RemoteValueSource.Remote);
            return true;
        }

        if (_defaults.TryGetValue(key, out text))
        {
            value = new RemoteValue(text, RemoteValueSource.Default);
            return true;
        }

        value = default;
        return false;
    }

    private void Rebuild()
    {
        _keys.Clear();
        _keys.UnionWith(_defaults.Keys);
        _keys.UnionWith(_active.Keys);
    }
}
