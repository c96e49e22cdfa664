/*
 * Turns pointer positions, left/right moves and property writes into one bounded value. They all
 * end in SetValue, which limits and stores the number, moves the fill and handle anchors through
 * ShowValue, and only then tells ValueChanged subscribers. Pointer input first becomes a fraction
 * of the track and passes through NormalizedValue.
 */
using Engine.Input;
using Engine.Scenes;
using R3;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging along the slider
/// (left is the minimum) or with left and right moves while selected. The fill rectangle stretches from
/// the left to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable
{
    private readonly Subject<float> _changed = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public float Min
    {
        get => _min;
        set
        {
            // A minimum above the maximum drags the maximum along, keeping the range ordered for
            // Math.Clamp, which throws otherwise: with 0 to 1, setting 5 gives 5 to 5.
            _min = value;
            _max = MathF.Max(_max, value);
            SetValue(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            _min = MathF.Min(_min, value);
            SetValue(_value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 at <see cref="Min"/>).</summary>
    public float NormalizedValue
    {
        // An empty range answers 0 instead of dividing by zero.
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public Observable<float> ValueChanged => _changed;

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            ShowValue();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            ShowValue();
        }
    }

    public override UiEventMask HandledEvents => base.HandledEvents | UiEventMask.AnyDrag | UiEventMask.Move;

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public override void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        // Runs before the check so that hover and selection are tracked even while the slider
        // cannot be operated.
        base.OnUiEvent(kind, e);
        if (!IsInteractable)
        {
            return;
        }

        switch (kind)
        {
            case UiEventKind.PointerDown:
            case UiEventKind.Drag:
                if (e.Button == 0)
                {
                    SetFromPointer(e);
                }

                break;
            case UiEventKind.Move when e.MoveDirection is MoveDirection.Left or MoveDirection.Right:
                // A tenth of the range per move, so 0 to 50 steps by 5.
                var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
                Value = _value + (e.MoveDirection == MoveDirection.Left ? -step : step);
                break;
        }
    }

    protected override void OnDestroyed() => _changed.Dispose();

    private void SetFromPointer(UiEvent e)
    {
        // Anchors are fractions of the parent, so the pointer is measured against the handle's
        // parent, then the fill's, then the slider's own rectangle.
        var area = (_handleRect?.Parent ?? _fillRect?.Parent) as RectTransform ?? SceneObject.RectTransform;
        if (area == null || area.Rect.Width <= 0 || !UiGeometry.TryScreenToLocal(area, e.Position, out var local))
        {
            return;
        }

        // With X at -100 and width 200, a local x of 50 gives 0.75; the setter clamps pointers
        // beyond the ends.
        NormalizedValue = (local.X - area.Rect.X) / area.Rect.Width;
    }

    private void SetValue(float value, bool notify)
    {
        // NaN and both infinities become the minimum.
        var v = float.IsFinite(value) ? Math.Clamp(value, _min, _max) : _min;
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != _value;
        _value = v;
        // Needed even for an unchanged value, since the range may have moved: 0.5 drops from half
        // to a quarter when Max goes from 1 to 2.
        ShowValue();
        if (changed && notify)
        {
            _changed.OnNext(v);
        }
    }

    private void ShowValue()
    {
        var t = NormalizedValue;
        if (_fillRect.IsAlive())
        {
            _fillRect!.AnchorMin = _fillRect.AnchorMin with { X = 0 };
            _fillRect.AnchorMax = _fillRect.AnchorMax with { X = t };
        }

        if (_handleRect.IsAlive())
        {
            // Equal left and right anchors pin the handle to one point, keeping its width
            // independent of the value.
            _handleRect!.AnchorMin = _handleRect.AnchorMin with { X = t };
            _handleRect.AnchorMax = _handleRect.AnchorMax with { X = t };
        }
    }
}
