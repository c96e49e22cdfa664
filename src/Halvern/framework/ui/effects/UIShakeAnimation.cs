/*
 * Shake only starts the clock; OnLateUpdate then moves the rectangle each frame and finally puts
 * it back, unless ResetToDefault ends it early. Both return it to the position Initialize recorded
 * once.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>Shows a refused action: the rectangle jitters around its place for a while, in real time.</summary>
public sealed class UIShakeAnimation : MBWithLog
{
    // Authored.
    internal float _shakeIntensity = 10f;
    internal float _shakeDuration = 0.5f;

    private RectTransform? _shakeRt;
    private Vector2 _defaultPosition;
    private bool _isInitialized;
    private bool _isShaking;
    private float _shakeStartTime;

    public float AnimationDuration => _shakeDuration;

    public void Shake()
    {
        if (!Initialize())
        {
            return;
        }

        // A call during a shake restarts the clock, giving a full duration from the latest call.
        _isShaking = true;
        _shakeStartTime = GameTime.UnscaledTime;
    }

    public void ResetToDefault()
    {
        if (!Initialize())
        {
            return;
        }

        _isShaking = false;
        _shakeRt!.AnchoredPosition = _defaultPosition;
    }

    protected override void OnCreated() => Initialize();

    protected override void OnLateUpdate()
    {
        if (!_isShaking)
        {
            return;
        }

        if (GameTime.UnscaledTime - _shakeStartTime < _shakeDuration)
        {
            // Offsets start from the recorded position, not the last one, so they don't add up:
            // intensity 10 stays within 10 units.
            _shakeRt!.AnchoredPosition = _defaultPosition + (GameRandom.InsideUnitCircle * _shakeIntensity);
            return;
        }

        _isShaking = false;
        _shakeRt!.AnchoredPosition = _defaultPosition;
    }

    private bool Initialize()
    {
        if (!_isInitialized)
        {
            // Set before the lookup, so a missing rectangle is not searched for again.
            _isInitialized = true;
            _shakeRt = SceneObject.RectTransform;
            _defaultPosition = _shakeRt?.AnchoredPosition ?? Vector2.Zero;
        }

        return _shakeRt != null;
    }
}
