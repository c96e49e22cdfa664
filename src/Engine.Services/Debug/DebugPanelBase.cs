/*
 * Collects the options of registered objects in one flat list and presents them grouped by
 * category. The grouping is built when Categories is read and kept until options are added or
 * removed. Options are tied to their owner by reference, which lets a removal find them.
 */
namespace Engine.Services.Debug;

/// <summary>The debug panels' shared list of options and their visibility.</summary>
public abstract class DebugPanelBase : IDebugPanel
{
    private readonly List<DebugOption> _options = new();
    private IReadOnlyList<DebugCategory>? _categories;

    public bool IsVisible { get; private set; }

    public IReadOnlyList<DebugCategory> Categories => _categories ??= Group();

    public void AddOptions(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_options.Exists(o => ReferenceEquals(o.Owner, options)))
        {
            return;
        }

        _options.AddRange(DebugOption.Discover(options));
        _categories = null;
    }

    public void RemoveOptions(object options)
    {
        if (_options.RemoveAll(o => ReferenceEquals(o.Owner, options)) > 0)
        {
            _categories = null;
        }
    }

    public DebugOption? Find(string name) => _options.Find(o => o.Name == name);

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    public void Toggle() => IsVisible = !IsVisible;

    private List<DebugCategory> Group()
    {
        // Sorts a copy, because Find returns the first match in the order of adding.
        var sorted = new List<DebugOption>(_options);
        sorted.Sort(static (a, b) =>
        {
            var byCategory = string.CompareOrdinal(a.Category, b.Category);
            if (byCategory != 0)
            {
                return byCategory;
            }

            var byOrder = a.Order.CompareTo(b.Order);
            // List.Sort is not stable, so the name settles equal orders.
            return byOrder != 0 ? byOrder : string.CompareOrdinal(a.Name, b.Name);
        });
        var categories = new List<DebugCategory>();
        var start = 0;
        // Goes one past the last index to close the final group: for categories A, A, B, i = 2
        // adds A with two options and i = 3 adds B with one. An empty list never enters the loop.
        for (var i = 1; i <= sorted.Count; i++)
        {
            if (i == sorted.Count || sorted[i].Category != sorted[start].Category)
            {
                categories.Add(new DebugCategory(sorted[start].Category, sorted.GetRange(start, i - start)));
                start = i;
            }
        }

        return categories;
    }
}
