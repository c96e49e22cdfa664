/*
 * Drives a CanvasGroup's alpha between 0 and 1 through overrides of the base switch. Setup records
 * the authored interactable state, BeginSwitch fixes the two ends of the fade, Step blends between
 * them and EndSwitch gives interaction back. The group is found, or added, on first use.
 */
using Engine.UI;

namespace Orlick.Utilities;

/// <summary>Switches its object on and off by fading its canvas group; not operable while fading unless authored so.</summary>
public sealed class UISmoothActiveStateSwitchWithFade : SmoothActiveStateSwitch
{
    public const float STATE_SWITCH_DURATION = 0.25f;

    // Authored.
    internal CanvasGroup? _cg;
    internal bool _interactableWhileAnimating;

    private float _startAlpha;
    private float _endAlpha;
    private bool _defaultInteractable;

    public UISmoothActiveStateSwitchWithFade()
        : base(STATE_SWITCH_DURATION, useScaledTime: false)
    {
    }

    private protected override float DefaultSwitchDuration => STATE_SWITCH_DURATION;

    private CanvasGroup Group => _cg ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    private protected override void Setup(bool isActive)
    {
        _defaultInteractable = Group.Interactable;
        Group.Alpha = isActive ? 1f : 0f;
    }

    private protected override void BeginSwitch(bool isActive)
    {
        // Starting from the present alpha lets a reversed fade continue: from 0.4 to 1, t = 0.5
        // gives 0.7.
        _startAlpha = Group.Alpha;
        _endAlpha = isActive ? 1f : 0f;
        if (!_interactableWhileAnimating)
        {
            Group.Interactable = false;
        }
    }

    private protected override void Step(float t) => Group.Alpha = _startAlpha + ((_endAlpha - _startAlpha) * t);

    private protected override void EndSwitch(bool isActive)
    {
        // Only a finished show restores interaction; after hiding, the group stays as BeginSwitch
        // left it.
        if (!_interactableWhileAnimating && isActive)
        {
            Group.Interactable = _defaultInteractable;
        }
    }

    private protected override void ApplyAtOnce(bool isActive)
    {
        Group.Alpha = isActive ? 1f : 0f;
        Group.Interactable = isActive && _defaultInteractable;
    }
}
