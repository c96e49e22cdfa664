/*
 * Takes a canvas group's alpha through one fade: OnCreation records the alpha it finds,
 * BeforeStart jumps to the start value, Play runs to the end value, and ResetDefaultState puts the
 * recorded alpha back.
 */
using Engine.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>Fades a canvas group from its start to its end opacity, linearly, in real time.</summary>
public sealed class UIAFade : UIAnimation
{
    // Authored.
    internal CanvasGroup? _target;
    internal float _startAlpha;
    internal float _endAlpha = 1f;
    internal float _duration = 0.25f;

    private float _defaultAlpha = 1f;

    public override Task OnCreation()
    {
        _defaultAlpha = _target?.Alpha ?? 1f;
        return Task.CompletedTask;
    }

    public override void BeforeStart() => SetAlpha(_startAlpha);

    public override void ResetDefaultState() => SetAlpha(_defaultAlpha);

    public override async Task Play(CancellationToken ct)
    {
        // The clamp keeps a step past 1 from overshooting the end alpha; without a target the
        // routine still runs but changes nothing.
        await CorCol.LerpValue01(_duration, TimeScaleType.UNSCALED, t => SetAlpha(_startAlpha + (Math.Clamp(t, 0f, 1f) * (_endAlpha - _startAlpha))))
            .ToObservable()
            .LastAsync(ct);
    }

    private void SetAlpha(float alpha)
    {
        if (_target != null)
        {
            _target.Alpha = alpha;
        }
    }
}
