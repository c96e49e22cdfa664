/*
 * Keeps a face image, a shadow image and the button's scale in step with its selection state and
 * look properties. A setter that sees a change calls UpdateView, which writes roundness, shadow
 * height and colours to whichever images are assigned; enabling does the same. OnStateChanged
 * recolours and, on a press, starts a shrink and a watch for the release that scales back. That
 * scaling needs the transform and resting scale captured in OnCreated, and disabling ends it and
 * restores that scale.
 */
using System.Collections;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// A button drawn as a rounded face over a shadow, coloured by whether it is operable, that shrinks a
/// little while pressed. It replaces the toolkit's per-state tint with its own look; colours are redrawn
/// only when the state or a property changes.
/// </summary>
public sealed class PIButton : Button
{
    // Authored.
    internal Color _buttonColor = Color.FromBytes(164, 225, 0);
    internal Color _notInteractableColor = Color.FromBytes(165, 165, 165);
    internal float _buttonRoundness = 75f;
    internal float _shadowHeight = 18f;
    /// <summary>
    /// Percentage points taken off the face colour's HSV value; read only when the shadow type is
    /// Darkening.
    /// </summary>
    internal int _shadowDarkeningAmount = 20;
    internal TypeOfShadow _shadowType = TypeOfShadow.CustomColor;
    internal Color _interactableShadowColor = Color.FromBytes(113, 184, 1);
    internal Color _notInteractableShadowColor = Color.FromBytes(138, 138, 138);
    internal float _onPressScaleDown = 0.95f;
    internal float _pressAnimationDuration = 0.1f;

    private readonly ReactiveProperty<SelectionState> _currentSelectionState = new();
    /// <summary>
    /// Holds the shrink or the scale-back, one at a time, since both write the same LocalScale.
    /// </summary>
    private IDisposable? _pressRoutine;
    private IDisposable? _releaseWatch;
    private Vector3 _defaultScale = Vector3.One;
    private Transform? _scaledRT;

    /// <summary>The face.</summary>
    public Image? MainPartPI { get; set; }

    /// <summary>The shadow under the face.</summary>
    public Image? ShadowPartPI { get; set; }

    public Color ButtonColor
    {
        get => _buttonColor;
        set => SetColor(ref _buttonColor, value);
    }

    public Color NotInteractableColor
    {
        get => _notInteractableColor;
        set => SetColor(ref _notInteractableColor, value);
    }

    public Color InteractableShadowColor
    {
        get => _interactableShadowColor;
        set => SetColor(ref _interactableShadowColor, value);
    }

    public Color NotInteractableShadowColor
    {
        get => _notInteractableShadowColor;
        set => SetColor(ref _notInteractableShadowColor, value);
    }

    public int ShadowDarkeningAmount
    {
        get => _shadowDarkeningAmount;
        set => Set(ref _shadowDarkeningAmount, value);
    }

    public float ShadowHeight
    {
        get => _shadowHeight;
        set => Set(ref _shadowHeight, value);
    }

    public float ButtonRoundness
    {
        get => _buttonRoundness;
        set => Set(ref _buttonRoundness, value);
    }

    public TypeOfShadow ShadowType
    {
        get => _shadowType;
        set => Set(ref _shadowType, value);
    }

    /// <summary>
    /// Call this after assigning an image or writing an authored field directly: neither redraws by
    /// itself, unlike the look properties.
    /// </summary>
    public void UpdateView()
    {
        UpdateRoundness();
        UpdateShadowHeight();
        UpdateColors();
    }

    protected override void OnCreated()
    {
        _scaledRT = Transform;
        _defaultScale = _scaledRT.LocalScale;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateView();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // The routine and the watch must end before the scale is restored, or a later step could
        // overwrite the resting scale.
        EndPress();
        if (_scaledRT != null)
        {
            _scaledRT.LocalScale = _defaultScale;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _currentSelectionState.Dispose();
    }

    protected override void OnStateChanged(SelectionState state)
    {
        // Set before the subscription below: a ReactiveProperty hands its current value to a new
        // subscriber, so an older state here would count as a release at once.
        _currentSelectionState.Value = state;
        if (state == SelectionState.Pressed && _scaledRT != null && IsActiveAndEnabled)
        {
            EndPress();
            _pressRoutine = ScaleTo(_defaultScale * _onPressScaleDown, _pressAnimationDuration).RunOn(this);
            _releaseWatch = _currentSelectionState.Where(s => s != SelectionState.Pressed).Take(1).Subscribe(this, static (_, self) =>
            {
                self._pressRoutine?.Dispose();
                self._pressRoutine = self.ScaleTo(self._defaultScale, self._pressAnimationDuration).RunOn(self);
            });
        }

        UpdateColors();
    }

    private void EndPress()
    {
        _pressRoutine?.Dispose();
        _pressRoutine = null;
        _releaseWatch?.Dispose();
        _releaseWatch = null;
    }

    /// <summary>From the present scale to <paramref name="target"/> over the duration of scaled time; no write after the finish.</summary>
    private IEnumerator ScaleTo(Vector3 target, float duration)
    {
        // Starting from the present scale lets a release in mid-shrink turn back without a jump.
        // From 1 to 0.95 over 0.1 s, the scale is 0.975 after 0.05 s.
        var start = _scaledRT!.LocalScale;
        var startTime = GameTime.Time;
        var finish = startTime + duration;
        while (GameTime.Time <= finish)
        {
            // A zero duration gives t = 1, which avoids dividing by zero and writes the target on
            // the first step.
            var t = duration > 0 ? Math.Clamp((GameTime.Time - startTime) / duration, 0f, 1f) : 1f;
            _scaledRT.LocalScale = start + ((target - start) * t);
            yield return null;
        }
    }

    private void UpdateColors()
    {
        var interactable = Interactable;
        var face = interactable ? _buttonColor : _notInteractableColor;
        Color shadow;
        switch (_shadowType)
        {
            case TypeOfShadow.CustomColor:
                shadow = interactable ? _interactableShadowColor : _notInteractableShadowColor;
                break;
            case TypeOfShadow.Darkening:
                ColorHSV hsv = face;
                // With the default amount of 20, the operable face (164, 225, 0) has a value of
                // about 0.88, so its shadow gets about 0.68 with hue and saturation kept.
                hsv.v -= _shadowDarkeningAmount / 100f;
                // The shadow stays opaque even under a translucent face colour.
                hsv.a = 1f;
                shadow = hsv;
                break;
            default:
                Engine.Log.Error($"[PIButton]: Shadow type {(int)_shadowType} is out of range; the colours are left as they are.", this);
                return;
        }

        if (MainPartPI != null)
        {
            MainPartPI.Color = face;
        }

        if (ShadowPartPI != null)
        {
            ShadowPartPI.Color = shadow;
        }
    }

    private void UpdateRoundness()
    {
        if (MainPartPI != null)
        {
            MainPartPI.CornerRadius = _buttonRoundness;
        }

        if (ShadowPartPI != null)
        {
            ShadowPartPI.CornerRadius = _buttonRoundness;
        }
    }

    private void UpdateShadowHeight()
    {
        if (MainPartPI != null)
        {
            var rect = MainPartPI.RectTransform;
            // Only the face's lower offset changes, with X kept; the shadow's rectangle is left
            // alone.
            rect.OffsetMin = new Vector2(rect.OffsetMin.X, _shadowHeight);
        }
    }

    private void SetColor(ref Color field, Color value)
    {
        // Near-equal colours count as unchanged: the old value stays and nothing is redrawn. The
        // generic setter below compares exactly instead.
        if (!Color.Approximately(field, value))
        {
            field = value;
            UpdateView();
        }
    }

    private void Set<T>(ref T field, T value)
        where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            UpdateView();
        }
    }
}
