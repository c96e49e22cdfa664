/*
 * Follows managers from spawning through initialisation, registration, disabling and destruction,
 * and checks what Resolve and the asynchronous waits answer at each stage. Spawn creates a probe
 * manager and configures it before its hooks run; the test then moves things on by completing a
 * gate task, switching the component or stepping the host's clock. The container keeps a catalogue
 * of managers apart from the registered ones, so a catalogued manager can be unregistered and
 * still be waited for. Refusals and time-outs show up as log messages, which are compared word for
 * word.
 */
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Framework.Core;

public class ManagersTests
{
    private static readonly string TimedOutProbe = $"[ManagersContainer]: Awaiting for {typeof(MProbe).FullName} Manager timed out!";

    [Fact]
    public void An_enabled_manager_registers_and_is_resolved_by_its_type()
    {
        using var t = new TestHost();
        var m = Spawn<MProbe>("Probe");

        Assert.Same(m, Managers.Resolve<MProbe>());
        Assert.Same(m, MProbe.Resolve());
        // A manager that is already registered gives a finished task, so reading Result here
        // cannot block.
        var wait = Managers.ResolveAsync<MProbe>();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(m, wait.Result);
        Assert.Null(Managers.Resolve<MOther>());
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_wait_for_an_initialising_manager_completes_the_moment_it_registers()
    {
        using var t = new TestHost();
        var gate = new TaskCompletionSource();
        // The gate holds the initialisation open, and registration comes only after it, so Resolve
        // answers null until then.
        var m = Spawn<MProbe>("Probe", p => p.Pending = gate.Task);

        Assert.Null(Managers.Resolve<MProbe>());
        var wait = Managers.ResolveAsync<MProbe>();
        t.Step(10);
        Assert.False(wait.IsCompleted);

        // A TaskCompletionSource runs continuations inline by default, so initialisation,
        // registration and the waiter all finish inside SetResult, with no Step needed.
        gate.SetResult();
        Assert.Same(m, Managers.Resolve<MProbe>());
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(m, wait.Result);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_wait_ends_with_nothing_after_thirty_seconds_of_real_time(float timeScale)
    {
        using var t = new TestHost();
        GameTime.TimeScale = timeScale;
        var wait = Managers.ResolveAsync<MProbe>();

        // 299 steps of 0.1 s make 29.9 s, and two more make 30.1 s. Stopping on either side of 30
        // s keeps float rounding from deciding the result. The row with time scale 0 shows that
        // paused game time does not hold the time-out back.
        t.Step(299, 0.1f);
        Assert.False(wait.IsCompleted);
        Assert.Empty(t.Messages(LogLevel.Error));

        t.Step(2, 0.1f);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Null(wait.Result);
        Assert.Equal(new[] { TimedOutProbe }, t.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_for_three_managers_gives_all_of_them_or_nothing_once_one_is_missing(bool allThere)
    {
        using var t = new TestHost();
        var probe = Spawn<MProbe>("Probe");
        var other = Spawn<MOther>("Other");
        var third = allThere ? Spawn<MBaseProbe>("Base") : null;

        var wait = Managers.ResolveAsync<MProbe, MOther, MBaseProbe>();
        // 30.1 s is enough for the wait on the missing third manager to time out. The result is
        // then null as a whole, although the other two were resolved.
        t.Step(301, 0.1f);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(allThere ? (probe, other, third!) : null, wait.Result);
    }

    [Fact]
    public void A_second_instance_is_refused_with_both_errors_but_still_initialises()
    {
        using var t = new TestHost();
        var first = Spawn<MProbe>("First");
        var second = Spawn<MProbe>("Second");

        var name = typeof(MProbe).FullName;
        // The order of the messages shows the order of the steps: the catalogue refuses the second
        // instance first, its initialisation still runs, and only afterwards is its registration
        // refused.
        Assert.Equal(
            new[]
            {
                $"[ManagersContainer]: Couldn't add {name} manager to catalog Another instance of this manager is already added.",
                $"[ManagersContainer]: Couldn't register manager {name} -> Second! Another instance of this manager is already registered.",
            },
            t.Messages(LogLevel.Error));
        Assert.Equal(1, second.Initializations);
        Assert.Same(first, Managers.Resolve<MProbe>());
    }

    [Fact]
    public void Disabling_or_destroying_the_refused_instance_leaves_the_registered_one_in_place()
    {
        using var t = new TestHost();
        var first = Spawn<MProbe>("First");
        var second = Spawn<MProbe>("Second");

        // Unregistering has to compare instances, not just types, or switching off the refused
        // manager would remove the first one.
        second.Enabled = false;
        Assert.Same(first, Managers.Resolve<MProbe>());

        // If destroying the second instance also dropped the type from the catalogue, the wait
        // below would find nothing to wait for and complete at once.
        second.SceneObject.Destroy();
        t.Step();
        first.Enabled = false;

        // The first instance is still catalogued, so the all-managers wait waits for it.
        var all = Managers.AllManagersRegistration();
        Assert.False(all.IsCompleted);
        first.Enabled = true;
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void Disabling_unregisters_and_re_enabling_initialises_and_registers_again()
    {
        using var t = new TestHost();
        var m = Spawn<MProbe>("Probe");

        // Disabling calls the manager's own disable hook and empties its lifetime disposables,
        // which ends the subscription made during initialisation. Enabling has to make it afresh,
        // hence the second initialisation.
        m.Enabled = false;
        Assert.Null(Managers.Resolve<MProbe>());
        Assert.Equal(1, m.Disables);
        Assert.True(m.SubscriptionEnded);
        Assert.Empty(m.LifetimeDisposables);

        // The last registration was this manager, but it is no longer registered: the wait goes on.
        var wait = Managers.ResolveAsync<MProbe>();
        Assert.False(wait.IsCompleted);

        m.Enabled = true;
        Assert.Equal(2, m.Initializations);
        Assert.Same(m, Managers.Resolve<MProbe>());
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(m, wait.Result);
    }

    [Fact]
    public void A_manager_switched_off_while_initialising_is_not_registered_when_it_finishes()
    {
        using var t = new TestHost();
        var gate = new TaskCompletionSource();
        var m = Spawn<MProbe>("Probe", p => p.Pending = gate.Task);

        // The initialisation is still awaiting the gate when the manager is switched off. It does
        // run to its end afterwards, so the enabled state must be looked at again before
        // registering.
        m.Enabled = false;
        gate.SetResult();
        t.Step();

        Assert.Null(Managers.Resolve<MProbe>());
    }

    [Fact]
    public void Forced_registration_registers_before_the_initialisation_has_finished()
    {
        using var t = new TestHost();
        var gate = new TaskCompletionSource();
        var m = Spawn<MProbe>("Probe", p =>
        {
            p.ForceFirst = true;
            p.Pending = gate.Task;
        });

        Assert.Same(m, Managers.Resolve<MProbe>());
        // The normal registration comes up once the gate opens. It must accept that this same
        // instance is already registered and not report it as a duplicate.
        gate.SetResult();
        t.Step();
        Assert.Same(m, Managers.Resolve<MProbe>());
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Forced_registration_of_a_type_already_registered_only_says_so()
    {
        using var t = new TestHost();
        var first = Spawn<MProbe>("First");
        // Forcing is answered with an info message where the ordinary path logs a registration
        // error. The check below looks only for the "Couldn't register" prefix, since the
        // catalogue's refusal of a second instance is a separate error.
        Spawn<MProbe>("Second", p => p.ForceFirst = true);

        Assert.Contains($"[Manager]: Manager {typeof(MProbe).FullName} is already registered.", t.Messages(LogLevel.Info));
        Assert.Same(first, Managers.Resolve<MProbe>());
        Assert.DoesNotContain(t.Messages(LogLevel.Error), e => e.StartsWith("[ManagersContainer]: Couldn't register", StringComparison.Ordinal));
    }

    [Fact]
    public void Aborted_registration_ends_the_subscriptions_and_waiters_get_nothing_after_the_time_out()
    {
        using var t = new TestHost();
        var m = Spawn<MProbe>("Probe", p => p.Abort = true);

        Assert.Null(Managers.Resolve<MProbe>());
        Assert.True(m.SubscriptionEnded);
        // An abort does not tell waiters anything: a wait begun afterwards still runs its full 30
        // s, then ends with null and an error.
        var wait = Managers.ResolveAsync<MProbe>();
        t.Step(31, 1f);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Null(wait.Result);
        Assert.Equal(new[] { TimedOutProbe }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_failing_initialisation_is_logged_and_leaves_the_manager_unregistered()
    {
        using var t = new TestHost();
        // The exception leaves the initialisation before registration is reached, and it is
        // logged, not thrown out of Spawn.
        Spawn<MProbe>("Probe", p => p.Fail = true);

        Assert.Null(Managers.Resolve<MProbe>());
        Assert.Equal(new[] { "probe failed" }, t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Each_declared_engine_hook_is_reported_and_the_manager_works_on()
    {
        using var t = new TestHost();
        var m = Spawn<MBadHooks>("Bad");

        var name = typeof(MBadHooks).FullName;
        string[] expected =
        [
            $"[Manager]: Prohibited method declared! Manager = {name}; methodName = OnDestroyed",
            $"[Manager]: Prohibited method declared! Manager = {name}; methodName = OnEnabled",
        ];
        // Sorting makes the comparison independent of the order in which the hooks are found. One
        // hook is private and the other internal, so both kinds of visibility are covered.
        Assert.Equal(expected, t.Messages(LogLevel.Error).Order(StringComparer.Ordinal));
        Assert.Same(m, Managers.Resolve<MBadHooks>());
    }

    [Fact]
    public void A_subclass_registered_under_its_base_type_answers_waits_for_that_type()
    {
        using var t = new TestHost();
        var gate = new TaskCompletionSource();
        // The wait begins before any manager exists. MDerivedProbe inherits Manager<MBaseProbe>,
        // so it is registered under MBaseProbe and not under its own runtime type.
        var wait = Managers.ResolveAsync<MBaseProbe>();
        var m = Spawn<MDerivedProbe>("Derived", p => p.Pending = gate.Task);

        gate.SetResult();
        Assert.Same(m, Managers.Resolve<MBaseProbe>());
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Same(m, wait.Result);
    }

    [Fact]
    public void The_all_managers_wait_completes_at_once_without_managers_and_waits_for_each_catalogued_one()
    {
        using var t = new TestHost();
        Assert.True(Managers.AllManagersRegistration().IsCompletedSuccessfully);

        // One manager registers and the other aborts, so the aborted one alone holds the wait:
        // still open at 29 s, ended by its time-out before 31 s. The combined wait then completes
        // successfully and leaves the error log as the only sign of the missing manager.
        Spawn<MProbe>("Probe");
        Spawn<MOther>("Other", p => p.Abort = true);
        var all = Managers.AllManagersRegistration();
        t.Step(29, 1f);
        Assert.False(all.IsCompleted);
        t.Step(2, 1f);
        Assert.True(all.IsCompletedSuccessfully);
        Assert.Equal(new[] { $"[ManagersContainer]: Awaiting for {typeof(MOther).FullName} Manager timed out!" }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Registering_or_unregistering_nothing_is_an_argument_error()
    {
        using var t = new TestHost();
        var container = ManagersContainer.Instance!;

        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => container.RegisterManager<MProbe>(null!)).ParamName);
        Assert.Equal("manager", Assert.Throws<ArgumentNullException>(() => container.UnregisterManager<MProbe>(null!)).ParamName);
    }

    [Fact]
    public void After_the_game_begins_to_quit_nothing_is_answered()
    {
        using var t = new TestHost();
        Spawn<MProbe>("Probe");
        // Once quitting has begun the container's singleton answers null, and each of the two
        // lookups logs one warning. ResolveAsync must return a finished task here, because no Step
        // runs and reading Result would otherwise block.
        t.Host.Quit();

        Assert.Null(Managers.Resolve<MProbe>());
        Assert.Null(Managers.ResolveAsync<MProbe>().Result);
        Assert.Equal(2, t.Logs.Count($"[Singleton] Instance '{typeof(ManagersContainer).FullName}' already destroyed. Returning null.", LogLevel.Warning));
    }

    /// <summary>Adds a manager, letting the test configure it before its hooks run.</summary>
    private static T Spawn<T>(string name, Action<T>? setup = null)
        where T : Behaviour, new()
    {
        var host = GameHost.Require;
        T component;
        // Lifecycle hooks are held back until this scope ends. Without it, AddComponent could
        // start the initialisation before setup had assigned Pending, Abort or the other switches.
        using (host.Scenes.DeferLifecycle())
        {
            component = new SceneObject(name).AddComponent<T>();
            setup?.Invoke(component);
        }

        return component;
    }
}
