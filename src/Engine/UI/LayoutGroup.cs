using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object. A group is itself a layout item: its sizes are its
/// children's arranged the group's way plus the padding, so groups nest and fitters can size them.
/// Positions run from the top-left corner inside the padding; the children's anchors are moved to that
/// corner. A disabled group leaves its children where they are.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutItem
{
    private readonly LayoutValues[] _values = new LayoutValues[2];
    private readonly Action<RectTransform> _onRectChanged;
    private Padding _padding;
    private UiAlignment _childAlignment;
    private RectTransform? _listenedRect;

    protected LayoutGroup()
    {
        _onRectChanged = _ => UiLayout.MarkDirty(this);
    }

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Where the children's block sits when it does not fill the group.</summary>
    public UiAlignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>The active children this group arranges, collected at the start of each rebuild.</summary>
    private protected List<RectTransform> Items { get; } = new();

    private protected RectTransform Rect => SceneObject.RectTransform!;

    LayoutValues ILayoutItem.GetLayout(int axis) => _values[axis];

    void ILayoutItem.CalculateLayout(int axis)
    {
        if (axis == 0)
        {
            CollectItems();
        }

        _values[axis] = Calculate(axis);
    }

    internal void Arrange(int axis)
    {
        if (SceneObject.RectTransform != null)
        {
            ArrangeAxis(axis);
        }
    }

    private protected abstract LayoutValues Calculate(int axis);

    private protected abstract void ArrangeAxis(int axis);

    /// <summary>Puts <paramref name="child"/> at <paramref name="position"/> from the start edge of the axis, sized when asked.</summary>
    private protected static void Place(RectTransform child, int axis, float position, float? size)
    {
        var start = axis == 0 ? 0f : 1f;
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = start;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = start;
        }

        var extent = size ?? child.Rect.Size[axis];
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        if (size is { } s)
        {
            var delta = child.SizeDelta;
            delta[axis] = s;
            child.SizeDelta = delta;
        }

        var anchored = child.AnchoredPosition;
        anchored[axis] = axis == 0
            ? position + (extent * child.Pivot.X)
            : -position - (extent * (1f - child.Pivot.Y));
        child.AnchoredPosition = anchored;
    }

    private protected void MarkDirty() => UiLayout.MarkDirty(this);

    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDirty();
        }
    }

    protected override void OnEnabled()
    {
        _listenedRect = SceneObject.RectTransform;
        if (_listenedRect != null)
        {
            _listenedRect.SizeChanged += _onRectChanged;
            _listenedRect.ChildrenChanged += _onRectChanged;
        }

        MarkParentDirty();
    }

    protected override void OnDisabled()
    {
        if (_listenedRect != null)
        {
            _listenedRect.SizeChanged -= _onRectChanged;
            _listenedRect.ChildrenChanged -= _onRectChanged;
            _listenedRect = null;
        }

        MarkParentDirty();
    }

    private void MarkParentDirty()
    {
        UiLayout.MarkDirty(this);
        if (Transform.Parent is RectTransform parent)
        {
            UiLayout.MarkDirty(parent);
        }
    }

    private void CollectItems()
    {
        Items.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.SceneObject.ActiveInHierarchy)
            {
                Items.Add(child);
            }
        }
    }

    private protected static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
