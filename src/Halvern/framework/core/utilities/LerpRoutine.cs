using System.Collections;
using Engine.Animation;

namespace Orlick.Utilities;

/// <summary>
/// The progress routine of <see cref="CorCol"/> as an object: each step adds this frame's share of the
/// duration and reports it (through the curve, if any), and the step after the progress reached 1 reports
/// exactly 1 and completes. <see cref="Reset"/> makes it ready to run again from 0, allocating nothing.
/// </summary>
internal sealed class LerpRoutine : IEnumerator
{
    private readonly float _duration;
    private readonly AnimationCurve? _curve;
    private readonly TimeScaleType _timeScaleType;
    private readonly bool _zeroEndsAtOnce;
    private readonly Action<float> _valueUpdate;
    private readonly Action? _onComplete;
    private float _t;
    private State _state;

    public LerpRoutine(float duration, AnimationCurve? curve, TimeScaleType timeScaleType, bool zeroEndsAtOnce, Action<float> valueUpdate, Action? onComplete)
    {
        _duration = duration;
        _curve = curve;
        _timeScaleType = timeScaleType;
        _zeroEndsAtOnce = zeroEndsAtOnce;
        _valueUpdate = valueUpdate;
        _onComplete = onComplete;
    }

    private enum State
    {
        NotStarted,
        Stepping,
        Done,
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (_state)
        {
            case State.NotStarted:
                if (_zeroEndsAtOnce && !(_duration > 0))
                {
                    _state = State.Done;
                    _valueUpdate(_curve!.Evaluate(1f));
                    return false;
                }

                _t = 0f;
                return Step();
            case State.Stepping when _t < 1f:
                return Step();
            case State.Stepping:
                _state = State.Done;
                Current = null;
                _valueUpdate(1f);
                _onComplete?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset()
    {
        _state = State.NotStarted;
        _t = 0f;
        Current = null;
    }

    private bool Step()
    {
        _state = State.Stepping;
        _t = CorCol.Advance(_t, _timeScaleType, _duration, 1f);
        _valueUpdate(_curve == null ? _t : _curve.Evaluate(_t));
        Current = CorCol.WaitFor(_timeScaleType);
        return true;
    }
}
