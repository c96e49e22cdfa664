using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors (fractions of the parent rectangle),
/// a pivot, an anchored position (of the pivot, from the anchor reference point) and a size delta
/// (the size beyond the anchors' span). Axes: x right, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _localZ;
    private Rect _rect;

    internal RectTransform()
    {
        Relayout();
    }

    /// <summary>Raised after the rectangle's size changed (from its own values or its parent's).</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>Raised when a child is added, removed, reordered or switched on or off.</summary>
    public event Action<RectTransform>? ChildrenChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>The rectangle in this transform's local space (the pivot is the origin).</summary>
    public Rect Rect => _rect;

    public Vector2 Size => _rect.Size;

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Fills the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = _rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Zero;

    protected override Vector3 GetLocalPosition() => StoredLocalPosition;

    protected override void SetLocalPosition(Vector3 value)
    {
        _localZ = value.Z;
        var reference = AnchorReference();
        _anchoredPosition = new Vector2(value.X, value.Y) - reference;
        Relayout();
    }

    protected override void OnParentChanged() => Relayout();

    internal override void OnChildrenChanged() => ChildrenChanged?.Invoke(this);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Relayout();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var span = _anchorMax - _anchorMin;
        return parent.Min + (parent.Size * (_anchorMin + (span * _pivot)));
    }

    /// <summary>Recomputes the rectangle and local position; a size change ripples to the children.</summary>
    internal void Relayout()
    {
        var parentSize = ParentRect.Size;
        var size = (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var sizeChanged = rect.Size != _rect.Size;
        var rectChanged = rect != _rect;
        _rect = rect;
        var reference = AnchorReference() + _anchoredPosition;
        StoreLocalPosition(new Vector3(reference.X, reference.Y, _localZ));
        if (rectChanged)
        {
            MarkDirty();
            var children = Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                {
                    child.Relayout();
                }
            }
        }

        if (sizeChanged)
        {
            SizeChanged?.Invoke(this);
        }
    }
}
