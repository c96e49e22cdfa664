using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using R3;

namespace Halvern.UI;

/// <summary>
/// A scale that swings from 1 up to a peak and back within each period of scaled time, without end,
/// until the answer is disposed. It starts from scale 1 and allocates nothing while it runs.
/// </summary>
internal static class ScalePulseLoop
{
    public static IDisposable Start(RectTransform target, float period, float peak)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalScale = Vector3.One;
        var state = new State(target, period, peak);
        return Observable.EveryUpdate(LoopTiming.Update).Subscribe(state, static (_, s) => s.Step());
    }

    private sealed class State
    {
        private readonly RectTransform _target;
        private readonly float _period;
        private readonly float _peak;
        private float _time;

        public State(RectTransform target, float period, float peak)
        {
            _target = target;
            _period = period;
            _peak = peak;
        }

        public void Step()
        {
            if (!(_period > 0f))
            {
                return;
            }

            _time = (_time + GameTime.DeltaTime) % _period;
            var half = _period * 0.5f;
            var towardsPeak = _time < half ? _time / half : 2f - (_time / half);
            _target.LocalScale = new Vector3(1f + ((_peak - 1f) * towardsPeak));
        }
    }
}
