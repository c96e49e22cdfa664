namespace Engine.Timing;

/// <summary>
/// A list of per-frame work that can grow and shrink while it runs: items added during a pass wait for
/// the next one, removed items leave a hole that is closed after the pass. No allocation in steady state.
/// </summary>
internal sealed class FrameWorkList<T>
    where T : class
{
    private readonly List<T?> _items = new();
    private readonly List<T> _added = new();
    private int _holes;

    public int Count => _items.Count - _holes + _added.Count;

    public void Add(T item) => _added.Add(item);

    /// <summary>Runs <paramref name="keep"/> on every item; an item for which it answers false is dropped.</summary>
    public void Run<TState>(TState state, Func<T, TState, bool> keep)
    {
        Merge();
        var items = _items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null)
            {
                continue;
            }

            bool stay;
            try
            {
                stay = keep(item, state);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                stay = true;
            }

            if (!stay && items[i] != null)
            {
                items[i] = null;
                _holes++;
            }
        }

        Compact();
    }

    public bool Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i >= 0)
        {
            _items[i] = null;
            _holes++;
            return true;
        }

        return _added.Remove(item);
    }

    public void Clear()
    {
        _items.Clear();
        _added.Clear();
        _holes = 0;
    }

    private void Merge()
    {
        if (_added.Count == 0)
        {
            return;
        }

        _items.AddRange(_added);
        _added.Clear();
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < _items.Count; r++)
        {
            if (_items[r] != null)
            {
                _items[w++] = _items[r];
            }
        }

        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
