/*
 * Drives a light's intensity between 0 and the value found at set-up. The base class keeps the
 * time and the object's active flag, calling Setup once, BeginSwitch as a switch starts, then Step
 * with t from 0 to 1.
 */
using Engine.Rendering;

namespace Orlick.Utilities;

/// <summary>Switches a light's object on and off by moving the light's intensity to and from 0.</summary>
public sealed class LightSmoothSwitch : SmoothActiveStateSwitch
{
    public const float STATE_SWITCH_DURATION = 0.75f;

    // Authored.
    internal Light2D? _light;

    private float _startIntensity;
    private float _endIntensity;
    private float _defaultIntensity;

    public LightSmoothSwitch()
        : base(STATE_SWITCH_DURATION, useScaledTime: true)
    {
    }

    private protected override float DefaultSwitchDuration => STATE_SWITCH_DURATION;

    private Light2D? Light => _light ??= GetComponent<Light2D>();

    private protected override void Setup(bool isActive)
    {
        if (Light == null)
        {
            LogError("No light to switch on " + Name + ".");
            return;
        }

        // Read before the next line can zero it, since this is the value each later showing
        // returns to.
        _defaultIntensity = Light.Intensity;
        Light.Intensity = isActive ? _defaultIntensity : 0f;
    }

    private protected override void BeginSwitch(bool isActive)
    {
        // Starting from the present intensity avoids a jump on reversal: turned off at 0.4, it
        // runs from 0.4 to 0.
        _startIntensity = Light?.Intensity ?? 0f;
        _endIntensity = isActive ? _defaultIntensity : 0f;
    }

    private protected override void Step(float t)
    {
        if (Light != null)
        {
            Light.Intensity = _startIntensity + ((_endIntensity - _startIntensity) * t);
        }
    }

    private protected override void ApplyAtOnce(bool isActive)
    {
        if (Light != null)
        {
            Light.Intensity = isActive ? _defaultIntensity : 0f;
        }
    }
}
