using System.Collections;
using R3;

namespace Orlick.Utilities;

/// <summary>A routine as an observable: one value and completion when it ends; disposing stops it.</summary>
internal sealed class RoutineObservable : Observable<Unit>
{
    private IEnumerator? _routine;

    public RoutineObservable(IEnumerator routine) => _routine = routine;

    protected override IDisposable SubscribeCore(Observer<Unit> observer)
    {
        // An iterator cannot be rewound: a second subscriber would share and double-step it.
        var routine = Interlocked.Exchange(ref _routine, null);
        if (routine == null)
        {
            observer.OnCompleted(Result.Failure(new InvalidOperationException("A routine runs only once; make a new routine for each subscription.")));
            return Disposable.Empty;
        }

        var stepper = new RoutineStepper(routine, observer, null);
        stepper.Start();
        return stepper;
    }
}
