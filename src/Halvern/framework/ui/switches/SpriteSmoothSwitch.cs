/*
 * Fades a sprite between its set-up colour and that colour at alpha 0, under the base class's
 * timing. Setup stores the colour, BeginSwitch fixes both ends, and Step blends them until the
 * base ends the switch.
 */
using Engine.Rendering;

namespace Orlick.Utilities;

/// <summary>Switches a world sprite's object on and off by fading the sprite's alpha.</summary>
public sealed class SpriteSmoothSwitch : SmoothActiveStateSwitch
{
    public const float STATE_SWITCH_DURATION = 0.25f;

    // Authored.
    internal SpriteRenderer? _spriteRenderer;

    private Color _startColor;
    private Color _endColor;
    private Color _defaultColor;

    public SpriteSmoothSwitch()
        : base(STATE_SWITCH_DURATION, useScaledTime: true)
    {
    }

    private protected override float DefaultSwitchDuration => STATE_SWITCH_DURATION;

    private SpriteRenderer? Renderer => _spriteRenderer ??= GetComponent<SpriteRenderer>();

    private protected override void Setup(bool isActive)
    {
        if (Renderer == null)
        {
            LogError("No sprite renderer to switch on " + Name + ".");
            return;
        }

        _defaultColor = Renderer.Color;
        Renderer.Color = Shown(isActive);
    }

    private protected override void BeginSwitch(bool isActive)
    {
        // The present colour is the start, so a switch reversed mid-way goes on from the alpha it
        // had reached.
        _startColor = Renderer?.Color ?? _defaultColor;
        _endColor = Shown(isActive);
    }

    private protected override void Step(float t)
    {
        if (Renderer != null)
        {
            // The base class has already clamped t to 0..1, so the blend can't overshoot.
            Renderer.Color = Color.LerpUnclamped(_startColor, _endColor, t);
        }
    }

    private protected override void ApplyAtOnce(bool isActive)
    {
        if (Renderer != null)
        {
            Renderer.Color = Shown(isActive);
        }
    }

    /// <summary>
    /// Shown means the captured alpha, not 1: a sprite set up at 0.6 fades between 0 and 0.6.
    /// </summary>
    private Color Shown(bool isActive) => _defaultColor.WithAlpha(isActive ? _defaultColor.A : 0f);
}
