/*
 * Collects roots through MarkDirty and lays them out when RebuildDirty is called. Calculate
 * gathers sizes through ILayoutItem, and Arrange lets an object's fitter and group act before
 * going down to its children. Axis 0 has to finish before axis 1: groups collect their items only
 * in the axis 0 calculation, and heights may depend on the widths just set.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Rebuilds layouts. A root is the highest rectangle of an unbroken chain of layout groups above a
/// changed object. A rebuild runs four passes over the root's subtree: widths bottom-up, widths top-down,
/// heights bottom-up, heights top-down. Marks raised by the rebuild itself are ignored.
/// </summary>
internal sealed class LayoutEngine
{
    private readonly List<RectTransform> _dirty = new();
    private bool _rebuilding;

    public void MarkDirty(RectTransform rect)
    {
        // Arranging resizes children, and a group's SizeChanged handler asks for a new layout.
        // Without the flag a rebuild could keep queueing roots while RebuildDirty is still walking
        // the list.
        if (_rebuilding || rect.IsDestroyed)
        {
            return;
        }

        var root = FindRoot(rect);
        if (root != null && !_dirty.Contains(root))
        {
            _dirty.Add(root);
        }
    }

    public void RebuildDirty()
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            if (!_dirty[i].IsDestroyed)
            {
                Rebuild(_dirty[i]);
            }
        }

        _dirty.Clear();
    }

    public void Rebuild(RectTransform root)
    {
        // Restoring the earlier value, not false, keeps marks ignored when a rebuild is started
        // inside another; the finally does so even when a pass throws.
        var wasRebuilding = _rebuilding;
        _rebuilding = true;
        try
        {
            Calculate(root, 0);
            Arrange(root, 0);
            Calculate(root, 1);
            Arrange(root, 1);
        }
        finally
        {
            _rebuilding = wasRebuilding;
        }
    }

    private static RectTransform? FindRoot(RectTransform rect)
    {
        // Null means neither the object nor its parent has a live controller, so the mark is
        // dropped. A fitter counts only on the object itself; climbing needs a live group on each
        // parent.
        var root = HasController(rect) ? rect : null;
        for (var p = rect.Parent as RectTransform; p != null && Live<LayoutGroup>(p) != null; p = p.Parent as RectTransform)
        {
            root = p;
        }

        return root;
    }

    private static bool HasController(RectTransform rect) => Live<LayoutGroup>(rect) != null || Live<ContentFitter>(rect) != null;

    private static T? Live<T>(RectTransform rect)
        where T : Behaviour
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T { IsActiveAndEnabled: true } t)
            {
                return t;
            }
        }

        return null;
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Calculate(child, axis);
            }
        }

        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutItem item && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                item.CalculateLayout(axis);
            }
        }
    }

    private static void Arrange(RectTransform rect, int axis)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // The fitter goes first so that the group divides the size the fitter has just set.
        Live<ContentFitter>(rect)?.Arrange(axis);
        Live<LayoutGroup>(rect)?.Arrange(axis);
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                Arrange(child, axis);
            }
        }
    }
}
