/*
 * Runs a colour fade on an Image or, failing that, a Label. SmoothSwitchTo only records the two
 * colours and the start time; OnLateUpdate then writes the blend each frame until the time is up.
 * The two immediate methods cancel a running fade before they write. All three entry points call
 * Initialize first, so the target and its starting colour are known even before OnCreated.
 */
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>Moves the colour of the image (else the text) on its object to a new colour over a short real time.</summary>
public sealed class UIColorSmoothSwitch : MBWithLog
{
    public const float DEFAULT_SWITCH_DURATION = 0.25f;

    // Authored.
    internal bool _useCustomSwitchDuration;
    internal float _overridenSwitchDuration = DEFAULT_SWITCH_DURATION;

    private Image? _targetImage;
    private Label? _targetText;
    private Color _defaultColor;
    private bool _isInitialized;
    private bool _isSwitching;
    private float _switchStartTime;
    private Color _fromColor;
    private Color _toColor;

    public float SwitchDuration => _useCustomSwitchDuration ? _overridenSwitchDuration : DEFAULT_SWITCH_DURATION;

    private Graphic? Target => _targetImage != null ? _targetImage : _targetText;

    public void SmoothSwitchTo(Color newColor)
    {
        Initialize();
        // Starts from the colour now shown, so a switch redirected halfway goes on without a jump.
        _fromColor = Target?.Color ?? _defaultColor;
        _toColor = newColor;
        if (Color.Approximately(_fromColor, _toColor) || Target == null)
        {
            // A switch under way then holds the colour it has reached.
            return;
        }

        _switchStartTime = GameTime.UnscaledTime;
        _isSwitching = true;
    }

    public void InstantSwitchTo(Color newColor)
    {
        Initialize();
        _isSwitching = false;
        Apply(newColor);
    }

    public void ResetToDefault()
    {
        Initialize();
        _isSwitching = false;
        Apply(_defaultColor);
    }

    protected override void OnCreated() => Initialize();

    protected override void OnLateUpdate()
    {
        if (!_isSwitching)
        {
            return;
        }

        var duration = SwitchDuration;
        // With 0.25 s, 0.1 s elapsed gives t = 0.4; a duration of 0 or less gives 1, which
        // finishes at once and avoids dividing by zero.
        var t = duration > 0 ? Math.Clamp((GameTime.UnscaledTime - _switchStartTime) / duration, 0f, 1f) : 1f;
        Apply(Color.LerpUnclamped(_fromColor, _toColor, t));
        if (t >= 1f)
        {
            _isSwitching = false;
        }
    }

    private void Apply(Color color)
    {
        var target = Target;
        if (target != null)
        {
            target.Color = color;
        }
    }

    private void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        // Set before the lookup, so a missing component is reported once and not searched for
        // again.
        _isInitialized = true;
        _targetImage = GetComponent<Image>();
        _targetText = _targetImage == null ? GetComponent<Label>() : null;
        if (Target == null)
        {
            LogError("No Image or Text component found for the color smooth switch.");
            return;
        }

        _defaultColor = Target.Color;
    }
}
