using System.Collections;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// Advances one routine: its first step when started, then one step per frame (update timing) or per
/// physics step, as each step asks. A routine run on a scene component stops once the component is no
/// longer active and enabled; one run as an observable stops when its subscription is disposed.
/// </summary>
internal sealed class RoutineStepper : IFrameRunnerWorkItem, IDisposable
{
    private readonly IEnumerator _routine;
    private readonly Observer<Unit>? _observer;
    private readonly Behaviour? _owner;
    private FrameProvider? _provider;
    private long _frame;
    private bool _stopped;

    public RoutineStepper(IEnumerator routine, Observer<Unit>? observer, Behaviour? owner)
    {
        _routine = routine;
        _observer = observer;
        _owner = owner;
    }

    public void Start() => Step();

    public bool MoveNext(long frameCount)
    {
        if (_stopped)
        {
            return false;
        }

        var provider = _provider;
        var update = LoopTiming.Update;

        // A step taken earlier in this frame (the start, or a physics step) waits for the next frame.
        if (ReferenceEquals(provider, update) && frameCount == _frame)
        {
            return true;
        }

        if (_owner != null && !_owner.IsActiveAndEnabled)
        {
            _stopped = true;
            return false;
        }

        Step();
        return !_stopped && ReferenceEquals(_provider, provider);
    }

    public void Dispose() => _stopped = true;

    private void Step()
    {
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            _stopped = true;
            if (_observer != null)
            {
                _observer.OnCompleted(Result.Failure(e));
            }
            else
            {
                Log.Exception(e, _owner);
            }

            return;
        }

        if (!more)
        {
            _stopped = true;
            _observer?.OnNext(Unit.Default);
            _observer?.OnCompleted();
            return;
        }

        var next = _routine.Current is WaitForPhysicsStep ? LoopTiming.FixedUpdate : LoopTiming.Update;
        _frame = next.GetFrameCount();
        if (!ReferenceEquals(next, _provider))
        {
            _provider = next;
            next.Register(this);
        }
    }
}
