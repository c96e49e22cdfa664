using System.Collections;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// Builds timed sequences out of routines. A step is an observable that runs its routine when subscribed and
/// emits once when it ends, so steps chain with <see cref="Observable.Concat{T}(Observable{T}[])"/>. A
/// <see cref="Loop"/> repeats routines that can be reset (those of <see cref="CorCol"/>'s progress, the joint
/// and instant steps here), reusing them, so a sequence that runs for minutes allocates nothing per round.
/// </summary>
public static class RoutineChain
{
    /// <summary>A step that runs the routine <paramref name="routine"/> makes when the step starts.</summary>
    public static Observable<Unit> Run(Func<IEnumerator> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Observable.Defer(() => routine().ToObservable());
    }

    /// <summary>A step that does <paramref name="action"/> and ends at once.</summary>
    public static Observable<Unit> Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Observable.Defer(() =>
        {
            action();
            return Observable.Return(Unit.Default);
        });
    }

    /// <summary>The steps one after another, started again from the first each time the last ends, until the subscription is released.</summary>
    public static Observable<Unit> Loop(params IEnumerator[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        ArgumentOutOfRangeException.ThrowIfZero(steps.Length);
        return new LoopRoutine(steps).ToObservable();
    }

    /// <summary>A routine that runs two routines at the same time and ends when both have ended.</summary>
    public static IEnumerator Together(IEnumerator first, IEnumerator second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return new JointRoutine(first, second);
    }

    /// <summary>A routine that does <paramref name="action"/> and ends at once.</summary>
    public static IEnumerator Instant(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new InstantRoutine(action);
    }

    /// <summary>Runs its steps in order, forever; a round that never had to wait yields one frame, so it cannot hold the frame.</summary>
    private sealed class LoopRoutine : IEnumerator
    {
        private readonly IEnumerator[] _steps;
        private int _index;
        private bool _running;
        private bool _waitedThisRound;

        public LoopRoutine(IEnumerator[] steps) => _steps = steps;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            while (true)
            {
                var step = _steps[_index];
                if (!_running)
                {
                    step.Reset();
                    _running = true;
                }

                if (step.MoveNext())
                {
                    Current = step.Current;
                    _waitedThisRound = true;
                    return true;
                }

                _running = false;
                if (++_index < _steps.Length)
                {
                    continue;
                }

                _index = 0;
                if (!_waitedThisRound)
                {
                    Current = null;
                    return true;
                }

                _waitedThisRound = false;
            }
        }

        public void Reset()
        {
            _index = 0;
            _running = false;
            _waitedThisRound = false;
            Current = null;
        }
    }

    private sealed class JointRoutine : IEnumerator
    {
        private readonly IEnumerator _first;
        private readonly IEnumerator _second;
        private bool _firstRunning = true;
        private bool _secondRunning = true;

        public JointRoutine(IEnumerator first, IEnumerator second)
        {
            _first = first;
            _second = second;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            _firstRunning = _firstRunning && _first.MoveNext();
            _secondRunning = _secondRunning && _second.MoveNext();
            return _firstRunning || _secondRunning;
        }

        public void Reset()
        {
            _first.Reset();
            _second.Reset();
            _firstRunning = _secondRunning = true;
        }
    }

    private sealed class InstantRoutine : IEnumerator
    {
        private readonly Action _action;

        public InstantRoutine(Action action) => _action = action;

        public object? Current => null;

        public bool MoveNext()
        {
            _action();
            return false;
        }

        public void Reset()
        {
        }
    }
}
