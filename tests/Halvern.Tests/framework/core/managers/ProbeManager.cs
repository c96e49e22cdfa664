/*
 * Supplies managers whose initialisation a test can force, abort, hold open or fail through
 * properties set before the hooks run. ManagerInitialization reads those switches in that order,
 * while counters and a flag record what happened. The concrete types close the generic base with
 * the type they are registered under; MBadHooks instead declares hook names that get reported.
 */
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Framework.Core;

/// <summary>A manager whose initialisation the test controls.</summary>
public abstract class ProbeManager<T> : Manager<T>
    where T : ProbeManager<T>
{
    /// <summary>Awaited inside the initialisation when set.</summary>
    public Task? Pending { get; set; }

    public bool ForceFirst { get; set; }

    public bool Abort { get; set; }

    public bool Fail { get; set; }

    public int Initializations { get; private set; }

    public int Disables { get; private set; }

    /// <summary>Set when the subscription the initialisation made has ended.</summary>
    public bool SubscriptionEnded { get; private set; }

    protected override async Task ManagerInitialization()
    {
        Initializations++;
        // Reset on every run, so that after re-enabling the flag speaks of the new subscription.
        SubscriptionEnded = false;
        LifetimeDisposables.Add(Disposable.Create(() => SubscriptionEnded = true));
        if (ForceFirst)
        {
            ForceRegistration();
        }

        if (Abort)
        {
            // Aborting does not leave this method: Pending is still awaited and Fail still throws.
            AbortRegistration();
        }

        if (Pending != null)
        {
            await Pending;
        }

        if (Fail)
        {
            throw new InvalidOperationException("probe failed");
        }
    }

    protected override void OnManagerDisable() => Disables++;
}

public sealed class MProbe : ProbeManager<MProbe>
{
}

public sealed class MOther : ProbeManager<MOther>
{
}

public class MBaseProbe : ProbeManager<MBaseProbe>
{
}

/// <summary>
/// Passes no type argument of its own, so it shares the registration type of MBaseProbe.
/// </summary>
public sealed class MDerivedProbe : MBaseProbe
{
}

public sealed class MBadHooks : Manager<MBadHooks>
{
    private new void OnEnabled()
    {
    }

    internal new void OnDestroyed()
    {
    }

    public void Touch()
    {
        OnEnabled();
        OnDestroyed();
    }
}
