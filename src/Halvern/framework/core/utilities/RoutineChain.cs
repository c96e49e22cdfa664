using System.Collections;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// Builds timed sequences out of routines: each step is an observable that runs its routine when
/// subscribed and emits once when it ends, so steps chain with <see cref="Observable.Concat{T}(Observable{T}[])"/>.
/// Routines are made at subscription, so a step read again by <see cref="Forever"/> starts from fresh values.
/// </summary>
public static class RoutineChain
{
    /// <summary>A step that runs the routine <paramref name="routine"/> makes.</summary>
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

    /// <summary>A step that runs two steps at the same time and ends when both have ended.</summary>
    public static Observable<Unit> Together(Observable<Unit> first, Observable<Unit> second) =>
        Observable.Zip(first, second, static (_, _) => Unit.Default);

    /// <summary>The sequence <paramref name="cycle"/> makes, started again each time it completes, until the subscription is released.</summary>
    public static Observable<Unit> Forever(Func<Observable<Unit>> cycle)
    {
        ArgumentNullException.ThrowIfNull(cycle);
        return new RepeatedObservable(cycle);
    }
}
