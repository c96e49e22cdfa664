using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> (a child of the viewport, the scroll view's own rectangle unless another
/// is given) by dragging and by the wheel. Content smaller than the viewport rests at its top-left.
/// After a drag the content keeps moving with its release speed and slows down (inertia); content
/// dragged past an edge follows with resistance and springs back (elastic). Normalised positions run
/// from 0 (left, bottom) to 1 (right, top). A wheel notch moves the content by one of its rows. Works in
/// unscaled time; idle frames cost one bounds check.
/// </summary>
public sealed class ScrollView : Behaviour, IUiEventHandler
{
    private const float RestSpeed = 1f;

    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport ?? SceneObject.RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollBounds Bounds { get; set; } = ScrollBounds.Elastic;

    /// <summary>Seconds an elastic spring-back takes.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after one second of inertia.</summary>
    public float Deceleration { get; set; } = 0.135f;

    /// <summary>Layout units per second the content moves by inertia.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public float HorizontalNormalized
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalized
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public UiEventMask HandledEvents => UiEventMask.PointerDown | UiEventMask.AnyDrag | UiEventMask.Scroll;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        if (Content == null || Viewport == null)
        {
            return;
        }

        switch (kind)
        {
            case UiEventKind.PointerDown:
                _velocity = Vector2.Zero;
                break;
            case UiEventKind.BeginDrag when e.Button == 0 && ToViewport(e.Position, out var start):
                _dragging = true;
                _velocity = Vector2.Zero;
                _pointerStart = start;
                _contentStart = Content.AnchoredPosition;
                break;
            case UiEventKind.Drag when _dragging && ToViewport(e.Position, out var now):
                DragTo(now);
                break;
            case UiEventKind.EndDrag:
                _dragging = false;
                break;
            case UiEventKind.Scroll:
                Wheel(e.ScrollDelta);
                break;
        }
    }

    /// <summary>Stops inertia and any spring-back where the content is now.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void OnDisabled()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnLateUpdate()
    {
        var content = Content;
        if (content == null || content.IsDestroyed || Viewport == null)
        {
            return;
        }

        var dt = GameTime.UnscaledDeltaTime;
        var position = content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && dt > 0)
            {
                _velocity = Vector2.Lerp(_velocity, (position - _previousPosition) / dt, MathF.Min(1f, dt * 10f));
            }

            _previousPosition = position;
            return;
        }

        var offset = OutOfBounds(Vector2.Zero);
        if (_velocity == Vector2.Zero && offset == Vector2.Zero)
        {
            _previousPosition = position;
            return;
        }

        for (var axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis))
            {
                _velocity[axis] = 0;
                continue;
            }

            var v = _velocity[axis];
            if (Bounds == ScrollBounds.Elastic && offset[axis] != 0)
            {
                position[axis] = Damping.SmoothDamp(position[axis], position[axis] + offset[axis], ref v, Elasticity, dt);
            }
            else if (Inertia)
            {
                v *= MathF.Pow(Deceleration, dt);
                position[axis] += v * dt;
            }
            else
            {
                v = 0;
            }

            _velocity[axis] = MathF.Abs(v) < RestSpeed ? 0 : v;
        }

        if (Bounds == ScrollBounds.Clamped)
        {
            position += OutOfBounds(position - content.AnchoredPosition);
        }

        content.AnchoredPosition = position;
        _previousPosition = position;
    }

    private void DragTo(Vector2 pointer)
    {
        var content = Content!;
        var position = _contentStart + Mask(pointer - _pointerStart);
        var offset = OutOfBounds(position - content.AnchoredPosition);
        if (Bounds == ScrollBounds.Clamped)
        {
            position += offset;
        }
        else if (Bounds == ScrollBounds.Elastic)
        {
            var view = Viewport!.Rect.Size;
            for (var axis = 0; axis < 2; axis++)
            {
                if (offset[axis] != 0)
                {
                    position[axis] += offset[axis] + Resist(offset[axis], view[axis]);
                }
            }
        }

        content.AnchoredPosition = position;
    }

    private void Wheel(float notches)
    {
        var content = Content!;
        var move = Vertical ? new Vector2(0, -notches * Row(1)) : new Vector2(notches * Row(0), 0);
        var position = content.AnchoredPosition + Mask(move);
        if (Bounds != ScrollBounds.Free)
        {
            position += OutOfBounds(position - content.AnchoredPosition);
        }

        content.AnchoredPosition = position;
    }

    /// <summary>
    /// One row of the content along <paramref name="axis"/>: its largest child (a grid by its cells) and the
    /// spacing of the content's column or line, never more than the viewport; a tenth of the viewport when
    /// there are no children.
    /// </summary>
    private float Row(int axis)
    {
        var content = Content!;
        var view = Viewport!.Rect.Size[axis];
        var row = Cell(content.SceneObject, axis);
        if (row <= 0)
        {
            var children = content.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform { SceneObject.ActiveSelf: true } child)
                {
                    var cell = Cell(child.SceneObject, axis);
                    row = Math.Max(row, cell > 0 ? cell : child.Rect.Size[axis]);
                }
            }

            if (row > 0 && content.SceneObject.GetComponent<LinearLayout>() is { IsActiveAndEnabled: true } line && line is VerticalLayout == (axis == 1))
            {
                row += line.Spacing;
            }
        }

        var scale = axis == 0 ? content.LocalScale.X : content.LocalScale.Y;
        return row > 0 ? Math.Min(row * scale, view) : view / 10f;
    }

    /// <summary>A grid's cell with its spacing along <paramref name="axis"/>; 0 for anything else.</summary>
    private static float Cell(SceneObject o, int axis) =>
        o.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } grid ? grid.CellSize[axis] + grid.Spacing[axis] : 0f;

    /// <summary>How much of an overstretch shows while dragging: it grows ever slower towards the viewport size.</summary>
    private static float Resist(float overstretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - (1f / ((MathF.Abs(overstretch) * 0.55f / viewSize) + 1f))) * viewSize * -MathF.Sign(overstretch);

    private bool Moves(int axis) => axis == 0 ? Horizontal : Vertical;

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private bool ToViewport(Vector2 screen, out Vector2 local) => UiGeometry.TryScreenToLocal(Viewport!, screen, out local);

    /// <summary>The content's rectangle in the viewport's space, moved by <paramref name="shift"/>.</summary>
    private Rect ContentBounds(Vector2 shift)
    {
        var content = Content!;
        var scale = new Vector2(content.LocalScale.X, content.LocalScale.Y);
        var r = content.Rect;
        var origin = new Vector2(content.LocalPosition.X, content.LocalPosition.Y) + shift;
        return new Rect(origin.X + (r.X * scale.X), origin.Y + (r.Y * scale.Y), r.Width * scale.X, r.Height * scale.Y);
    }

    /// <summary>The move that brings the content (moved by <paramref name="shift"/>) back inside its bounds.</summary>
    private Vector2 OutOfBounds(Vector2 shift)
    {
        var view = Viewport!.Rect;
        var c = ContentBounds(shift);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= view.Width || c.X > view.X)
            {
                offset.X = view.X - c.X;
            }
            else if (c.XMax < view.XMax)
            {
                offset.X = view.XMax - c.XMax;
            }
        }

        if (Vertical)
        {
            if (c.Height <= view.Height || c.YMax < view.YMax)
            {
                offset.Y = view.YMax - c.YMax;
            }
            else if (c.Y > view.Y)
            {
                offset.Y = view.Y - c.Y;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content == null || Viewport == null)
        {
            return 0f;
        }

        var view = Viewport.Rect;
        var c = ContentBounds(Vector2.Zero);
        var range = c.Size[axis] - view.Size[axis];
        if (range <= 0)
        {
            return axis == 0 ? 0f : 1f;
        }

        return (view.Min[axis] - c.Min[axis]) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || Viewport == null)
        {
            return;
        }

        var view = Viewport.Rect;
        var c = ContentBounds(Vector2.Zero);
        var range = c.Size[axis] - view.Size[axis];
        if (range <= 0)
        {
            return;
        }

        var target = view.Min[axis] - (Math.Clamp(value, 0f, 1f) * range);
        var position = Content.AnchoredPosition;
        position[axis] += target - c.Min[axis];
        Content.AnchoredPosition = position;
        _velocity[axis] = 0;
    }
}
