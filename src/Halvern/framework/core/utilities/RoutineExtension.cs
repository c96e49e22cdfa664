using System.Collections;
using Engine;
using Engine.Scenes;
using R3;

namespace Orlick.Utilities;

/// <summary>The two ways to run a routine of <see cref="CorCol"/>: as an observable, or on a scene component.</summary>
public static class RoutineExtension
{
    /// <summary>
    /// An observable that runs <paramref name="routine"/> when subscribed (its first step at once) and
    /// emits one value, then completes, when it ends. It can be subscribed once.
    /// </summary>
    public static Observable<Unit> ToObservable(this IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new RoutineObservable(routine);
    }

    /// <summary>
    /// Runs <paramref name="routine"/> for <paramref name="owner"/>: its first step at once, the rest while
    /// the owner stays active and enabled. Disposing the answer stops it; a stopped routine runs nothing more.
    /// </summary>
    public static IDisposable RunOn(this IEnumerator routine, Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(owner);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Error($"Routine not started: {owner} is not active and enabled", owner);
            return Disposable.Empty;
        }

        var stepper = new RoutineStepper(routine, null, owner);
        stepper.Start();
        return stepper;
    }
}
