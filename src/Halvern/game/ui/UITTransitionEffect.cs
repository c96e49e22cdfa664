using Engine.UI;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// A shader effect covers the screen, holds while the windows change and uncovers it. The effect runs
/// in unscaled time, so it still covers while the game stands still; the hold is scaled time.
/// </summary>
public sealed class UITTransitionEffect : UITransition
{
    internal TransitionEffect? _transitionEffect;

    /// <summary>Authored: seconds of the covering and of the uncovering.</summary>
    internal float _oneWayDuration = 0.3f;

    /// <summary>Authored: the least time the screen stays covered.</summary>
    internal float _hiddenDuration = 0.2f;

    protected override void BeforeStart() => SetFactor(0f);

    protected override async Task Transition(UIWindow? currentWindow, UIWindow nextWindow, Func<Task> taskToAwait)
    {
        await Effect(rising: true);
        CloseCurrentWindow.Execute(Unit.Default);
        OpenNextWindow.Execute(Unit.Default);
        await Task.WhenAll(taskToAwait(), CorCol.Delay(_hiddenDuration).ToObservable().WaitAsync());
        await Effect(rising: false);
    }

    private Task Effect(bool rising) =>
        CorCol.LerpValue01(_oneWayDuration, TimeScaleType.UNSCALED, t =>
        {
            var p = Math.Clamp(t, 0f, 1f);
            SetFactor(rising ? p : 1f - p);
        }).ToObservable().WaitAsync();

    private void SetFactor(float factor)
    {
        if (_transitionEffect != null)
        {
            _transitionEffect.Factor = factor;
        }
    }
}
