/*
 * Animates a rectangle's extent through overrides of the base switch, working either on SizeDelta
 * or on LocalScale as _resizeViaScale says. Setup records the full value that later hides and
 * shows are measured from, so it has to run before the other steps. BeginSwitch sets the two ends,
 * Step blends linearly between them and ApplyAtOnce writes the end directly. Without a rectangle,
 * Setup logs an error and the other steps do nothing.
 */
using System.Numerics;
using Engine.Scenes;

namespace Orlick.Utilities;

/// <summary>
/// Switches its object on and off by shrinking its rectangle to 0 on the resized axes and growing it back,
/// by size or by scale. Unlike the other switches, a set time flag here means real time.
/// </summary>
public sealed class UISmoothActiveStateSwitchWithResize : SmoothActiveStateSwitch
{
    public const float STATE_SWITCH_DURATION = 0.25f;

    // Authored.
    internal RectTransform? _rt;
    internal bool _resizeByWidth = true;
    internal bool _resizeByHeight = true;
    internal bool _resizeViaScale;

    private Vector2 _originalSize;
    private Vector2 _originalScale;
    private Vector2 _startSize;
    private Vector2 _endSize;
    private Vector2 _startScale;
    private Vector2 _endScale;

    public UISmoothActiveStateSwitchWithResize()
        : base(STATE_SWITCH_DURATION, useScaledTime: false)
    {
    }

    private protected override float DefaultSwitchDuration => STATE_SWITCH_DURATION;

    private protected override bool FollowsScaledTime => !_useScaledTime;

    private RectTransform? Rect => _rt ??= SceneObject.RectTransform;

    private protected override void Setup(bool isActive)
    {
        var rect = Rect;
        if (rect == null)
        {
            LogError("No rectangle to resize on " + Name + ".");
            return;
        }

        if (_resizeViaScale)
        {
            var scale = rect.LocalScale;
            _originalScale = new Vector2(scale.X, scale.Y);
            // Compares the squared length, so this catches scales shorter than 0.00001. Keeping
            // such a value would make shown and hidden look the same, hence the fallback to 1.
            if (_originalScale.LengthSquared() < 1e-10f)
            {
                _originalScale = Vector2.One;
                LogWarning(" [!] Original scale is zero on " + Name + ". Layout may not be ready yet. Use default scale instead.");
            }

            WriteScale(Target(_originalScale, isActive));
            return;
        }

        if (rect.AnchorMin != rect.AnchorMax)
        {
            // Stretched rectangles would not shrink by their size: pin them to a point first, same place and size.
            var size = rect.Size;
            // Read before the anchors and pivot change, since those shift what position and size
            // mean; both are written back afterwards.
            var position = rect.Position;
            var centre = new Vector2(0.5f, 0.5f);
            rect.AnchorMin = centre;
            rect.AnchorMax = centre;
            rect.Pivot = centre;
            rect.Position = position;
            rect.SizeDelta = size;
        }

        // Recorded before the hidden size is written below; the other way round, an object set up
        // as hidden would remember 0 as its full size.
        _originalSize = rect.Size;
        if (_originalSize.LengthSquared() < 1e-10f)
        {
            LogError("Original size is zero on " + Name + ". Layout may not be ready yet.");
        }

        rect.SizeDelta = Target(_originalSize, isActive);
    }

    private protected override void BeginSwitch(bool isActive)
    {
        var rect = Rect;
        if (rect == null)
        {
            return;
        }

        if (_resizeViaScale)
        {
            // Begins at the present scale, so an interrupted switch turns round from where it
            // stands.
            _startScale = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
            _endScale = Target(_originalScale, isActive);
        }
        else
        {
            // Size is read here but SizeDelta is written in Step; the two agree because Setup has
            // made the anchors coincide.
            _startSize = rect.Size;
            _endSize = Target(_originalSize, isActive);
        }
    }

    private protected override void Step(float t)
    {
        var rect = Rect;
        if (rect == null)
        {
            return;
        }

        if (_resizeViaScale)
        {
            WriteScale(Vector2.Lerp(_startScale, _endScale, t));
        }
        else
        {
            // With only the height resized, 200 x 80 hides towards 200 x 0, and t = 0.25 gives 200
            // x 60.
            rect.SizeDelta = Vector2.Lerp(_startSize, _endSize, t);
        }
    }

    private protected override void ApplyAtOnce(bool isActive)
    {
        var rect = Rect;
        if (rect == null)
        {
            return;
        }

        if (_resizeViaScale)
        {
            WriteScale(Target(_originalScale, isActive));
        }
        else
        {
            rect.SizeDelta = Target(_originalSize, isActive);
        }
    }

    /// <summary>The recorded value, with the resized axes at 0 when hidden.</summary>
    private Vector2 Target(Vector2 original, bool isActive) => isActive
        ? original
        : new Vector2(_resizeByWidth ? 0f : original.X, _resizeByHeight ? 0f : original.Y);

    // The toolkit ignores depth, so the 0 written there is harmless.
    private void WriteScale(Vector2 scale) => Rect!.LocalScale = new Vector3(scale.X, scale.Y, 0f);
}
