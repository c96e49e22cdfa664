using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>Shrinks a button at once while it is pressed and lets it grow back over a tenth of a second of real time.</summary>
public sealed class UIButtonScaleOnPress : MBWithLog
{
    public const float SCALE_SWITCH_DURATION = 0.1f;

    // Authored.
    internal ButtonPressedTracker? _targetButtonStateTracker;
    internal float _pressedScale = 0.9f;

    private Transform? _rt;
    private Vector3 _defaultSize;
    private float _currentScale;
    private float _scaleChangeSped;
    private int _seenPresses;

    /// <summary>Takes the tracker of the first button on the object or below, adding one to that button if it has none.</summary>
    internal void Reset()
    {
        var button = GetComponentInChildren<Button>(includeInactive: true);
        if (button != null)
        {
            _targetButtonStateTracker = button.GetComponent<ButtonPressedTracker>() ?? button.SceneObject.AddComponent<ButtonPressedTracker>();
        }
    }

    protected override void OnCreated()
    {
        _rt = Transform;
        _defaultSize = _rt.LocalScale;
        _currentScale = 1f;
        _scaleChangeSped = MathF.Abs(1f - _pressedScale) / SCALE_SWITCH_DURATION;
        if (_targetButtonStateTracker == null)
        {
            LogError("UIButtonScaleOnPress requires a ButtonStateTracker component to function properly.");
            Destroy();
            return;
        }

        _seenPresses = _targetButtonStateTracker.PressCount;
    }

    protected override void OnLateUpdate()
    {
        if (_targetButtonStateTracker == null || _targetButtonStateTracker.IsDestroyed)
        {
            return;
        }

        // A tap that went down and up since the last frame still shows its press for a frame.
        var presses = _targetButtonStateTracker.PressCount;
        var pressed = _targetButtonStateTracker.IsPressed || presses != _seenPresses;
        _seenPresses = presses;
        var factor = pressed ? _pressedScale : TowardsOne(_currentScale, _scaleChangeSped * GameTime.UnscaledDeltaTime);
        if (factor != _currentScale)
        {
            _currentScale = factor;
            _rt!.LocalScale = _defaultSize * factor;
        }
    }

    private static float TowardsOne(float value, float step) =>
        value < 1f ? MathF.Min(1f, value + step) : MathF.Max(1f, value - step);
}
