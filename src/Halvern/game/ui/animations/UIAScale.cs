/*
 * Plays one uniform scaling of a rectangle: BeforeStart jumps to the start scale and Play awaits
 * the routine that moves it to the end scale. ResetDefaultState returns to the scale recorded in
 * OnCreation, so that must have run first.
 */
using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>Scales a rectangle from its start to its end scale along the ease-in-out curve, or with a bouncy overshoot, in real time.</summary>
public sealed class UIAScale : UIAnimation
{
    // Authored.
    internal RectTransform? _scaleTarget;
    internal float _startScale;
    internal float _endScale = 1f;
    internal float _duration = 0.25f;
    internal bool _useOvershootCurve;

    private float _defaultScale = 1f;

    public override Task OnCreation()
    {
        // Only X is recorded, and a reset writes it to all three axes, so a non-uniform scale
        // would come back uniform.
        _defaultScale = _scaleTarget?.LocalScale.X ?? 1f;
        return Task.CompletedTask;
    }

    public override void BeforeStart() => SetScale(_startScale);

    public override void ResetDefaultState() => SetScale(_defaultScale);

    public override async Task Play(CancellationToken ct)
    {
        await Routine().ToObservable().LastAsync(ct);
    }

    private IEnumerator Routine()
    {
        var overshoot = _useOvershootCurve;
        var curve = overshoot ? Curves.BouncyOvershoot : Curves.EaseInOut;
        // The overshoot needs values above 1 to pass through: from 0 to 1, a curve value of 1.1
        // gives scale 1.1, where the clamped variant stops at 1.
        Action<float> update = overshoot
            ? v => SetScale(_startScale + (v * (_endScale - _startScale)))
            : v => SetScale(_startScale + (Math.Clamp(v, 0f, 1f) * (_endScale - _startScale)));
        // Lands exactly on the end scale, whatever unclamped value the curve gave last.
        Action? complete = overshoot ? () => SetScale(_endScale) : null;

        // Without its curve preset (logged by the presets) the play is linear.
        return curve == null
            ? CorCol.LerpValue01(_duration, TimeScaleType.UNSCALED, update, complete)
            : CorCol.LerpValue01(_duration, curve, TimeScaleType.UNSCALED, update, complete);
    }

    private void SetScale(float scale)
    {
        if (_scaleTarget != null)
        {
            _scaleTarget.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
