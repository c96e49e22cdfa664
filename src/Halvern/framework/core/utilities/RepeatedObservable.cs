using R3;

namespace Orlick.Utilities;

/// <summary>
/// Subscribes to a fresh cycle each time the previous one completes; emits nothing itself and ends only
/// on a failure. A cycle that completes while it is being subscribed waits a frame before the next one,
/// so a sequence without a wait cannot spin the frame forever.
/// </summary>
internal sealed class RepeatedObservable : Observable<Unit>
{
    private readonly Func<Observable<Unit>> _cycle;

    public RepeatedObservable(Func<Observable<Unit>> cycle) => _cycle = cycle;

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        var loop = new Loop(_cycle, observer);
        loop.Next();
        return loop;
    }

    private sealed class Loop : IDisposable
    {
        private readonly Func<Observable<Unit>> _cycle;
        private readonly Observer<Unit> _observer;
        private readonly SerialDisposable _current = new();
        private bool _subscribing;
        private bool _completedWhileSubscribing;
        private bool _disposed;

        public Loop(Func<Observable<Unit>> cycle, Observer<Unit> observer)
        {
            _cycle = cycle;
            _observer = observer;
        }

        public void Next()
        {
            if (_disposed)
            {
                return;
            }

            _subscribing = true;
            _completedWhileSubscribing = false;
            _current.Disposable = _cycle().Subscribe(this, static (_, _) => { }, static (result, loop) => loop.OnCycleCompleted(result));
            _subscribing = false;
            if (_completedWhileSubscribing)
            {
                _current.Disposable = Observable.NextFrame().Subscribe(this, static (_, loop) => loop.Next());
            }
        }

        public void Dispose()
        {
            _disposed = true;
            _current.Dispose();
        }

        private void OnCycleCompleted(Result result)
        {
            if (_disposed)
            {
                return;
            }

            if (result.IsFailure)
            {
                _observer.OnCompleted(result);
                return;
            }

            if (_subscribing)
            {
                _completedWhileSubscribing = true;
                return;
            }

            Next();
        }
    }
}
