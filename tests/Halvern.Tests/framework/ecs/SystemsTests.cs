/*
 * Exercises the catalogue and life cycle of systems: waiting for their set-up, switching them by
 * tag, refusing second instances, reading class declarations and registering automatically. A test
 * creates its own TestHost, spawns systems, steps frames and then reads flags, logged messages or
 * the shared journal. Where set-up must stay unfinished, the test hands the system the task of a
 * TaskCompletionSource as Pending and completes it later. Journal.Start comes before the spawning
 * of systems that write to the journal.
 */
using Engine;
using Engine.Scenes;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Tests.Framework.Ecs;

using Systems = Orlick.Core.ECS.Systems;

public class SystemsTests
{
    [Fact]
    public void The_wait_for_one_system_completes_when_it_has_initialised()
    {
        using var t = new TestHost();
        Journal.Start();
        var gate = new TaskCompletionSource();
        var red = Ecs.Spawn<ESRed>("red", s => s.Pending = gate.Task);

        // The wait is taken while set-up is held open. Three frames then pass without completing
        // it, which shows that it follows the system and not a count of frames.
        var wait = Systems.SystemInitialization<ESRed>();
        t.Step(3);
        Assert.False(wait.IsCompleted);
        Assert.False(red.Initialized.Value);

        gate.SetResult();
        t.Step();
        Assert.True(red.Initialized.Value);
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_wait_for_a_system_that_never_appears_logs_and_completes_a_frame_later()
    {
        using var t = new TestHost();
        // SLater is not spawned in this test. The wait is still open when it is returned and ends
        // after stepping, with an error naming the type instead of an exception.
        var wait = Systems.SystemInitialization<SLater>();
        Assert.False(wait.IsCompleted);

        t.Step(2);

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(new[] { $"System {typeof(SLater).FullName} is not cataloged." }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_wait_by_tag_covers_only_the_tagged_systems()
    {
        using var t = new TestHost();
        Journal.Start();
        var gate = new TaskCompletionSource();
        var untagged = new TaskCompletionSource();
        // Two separate gates tell the waits apart: ESRed carries the tag "map" and ESRedToo does
        // not. Releasing the first completes the tagged wait while the wait for all still hangs on
        // the second.
        Ecs.Spawn<ESRed>("red", s => s.Pending = gate.Task);
        Ecs.Spawn<ESRedBlue>("redBlue");
        Ecs.Spawn<ESRedToo>("redToo", s => s.Pending = untagged.Task);

        var map = Systems.SystemsWithTagInitialization("map");
        var all = Systems.AllSystemsInitialization();
        t.Step(2);
        Assert.False(map.IsCompleted);

        gate.SetResult();
        t.Step(2);
        Assert.True(map.IsCompletedSuccessfully);
        Assert.False(all.IsCompleted);

        untagged.SetResult();
        t.Step(2);
        Assert.True(all.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_wait_for_all_systems_with_none_catalogued_waits_one_frame()
    {
        using var t = new TestHost();
        var all = Systems.AllSystemsInitialization();
        var tagged = Systems.SystemsWithTagInitialization("map");
        Assert.False(all.IsCompleted);

        t.Step(2);

        Assert.True(all.IsCompletedSuccessfully);
        Assert.True(tagged.IsCompletedSuccessfully);
    }

    [Fact]
    public void Systems_are_switched_off_and_on_by_tag_or_all_together()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var redBlue = Ecs.Spawn<ESRedBlue>("redBlue");
        var middle = Ecs.Spawn<SMiddle>("middle");
        Ecs.Entity("E1", typeof(CRed), typeof(CBlue));
        t.Step(2);

        Systems.DisableSystemsWithTag("map");
        Assert.False(red.Enabled);
        Assert.False(redBlue.Enabled);
        Assert.True(middle.Enabled);
        Assert.False(EcsWorld.Instance!.CheckIfSystemEnabled(typeof(ESRed)));
        journal.Clear();
        t.Step();
        // The middle system lacks the tag, so its update proves that the frame really ran while
        // the red one was silent.
        Assert.Contains("middle:update", journal);
        Assert.DoesNotContain("red:postlate", journal);

        Systems.EnableSystemsWithTag("red");
        journal.Clear();
        t.Step();
        // The filter also lets through entries of redBlue, whose name starts with "red" too, so
        // the exact list shows that it is still off. E1 is announced again because red was
        // switched back on, although its membership had not changed.
        Assert.Equal(new[] { "red:postlate", "red+E1" }, journal.Where(j => j.StartsWith("red", StringComparison.Ordinal)));

        Systems.DisableAllRegisteredSystems();
        Assert.False(red.Enabled || redBlue.Enabled || middle.Enabled);
        Systems.EnableAllRegisteredSystems();
        Assert.True(red.Enabled && redBlue.Enabled && middle.Enabled);
    }

    [Fact]
    public void A_second_instance_is_refused_from_the_catalogue_but_runs_and_its_removal_keeps_the_first()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var first = Ecs.Spawn<SLater>("first");
        var second = Ecs.Spawn<SLater>("second");
        t.Step(2);

        // The refusal concerns the catalogue alone: the second instance logs this error, yet it is
        // initialised and updated like the first.
        Assert.Equal(
            new[] { $"[SystemsContainer]: Couldn't add system to catalog {typeof(SLater).FullName} -> second! Another instance of this system is already added." },
            t.Messages(LogLevel.Error));
        Assert.Contains("first:update", journal);
        Assert.Contains("second:update", journal);
        Assert.True(second.Initialized.Value);

        // The refused instance goes first on purpose. Its removal must not take the catalogue
        // entry, which is keyed by type and belongs to the first; the entry disappears when the
        // first is destroyed.
        second.SceneObject.Destroy();
        t.Step();
        Assert.True(EcsWorld.Instance!.CheckIfSystemCataloged(typeof(SLater)));
        first.SceneObject.Destroy();
        t.Step();
        Assert.False(EcsWorld.Instance!.CheckIfSystemCataloged(typeof(SLater)));
    }

    [Fact]
    public void Class_declarations_set_the_order_the_tags_and_the_dependencies()
    {
        using var t = new TestHost();
        var high = Ecs.Spawn<SHighOrder>("high");
        var low = Ecs.Spawn<SLowOrder>("low");
        var red = Ecs.Spawn<ESRed>("red");
        Ecs.Spawn<SEarly>("early");

        // No frame has been stepped, so order and tags can be read as soon as the system is
        // spawned.
        Assert.Equal(100, high.ExecutionOrder);
        Assert.Equal(-100, low.ExecutionOrder);
        Assert.Equal(new[] { "map", "red" }, red.Tags);

        // The check is called by hand. SLater was not spawned, and the one-element list also shows
        // that spawning the four systems logged no error.
        high.CheckForDependentSystems();
        Assert.Equal(new[] { "<b>[SHighOrder]:</b> Missing required system: <b>SLater</b>" }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_system_switched_off_while_initialising_does_not_join_the_passes()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var gate = new TaskCompletionSource();
        var red = Ecs.Spawn<ESRed>("red", s => s.Pending = gate.Task);
        Ecs.Entity("E1", typeof(CRed));
        t.Step();

        // The order is essential: the system is switched off while its set-up is pending, and the
        // set-up finishes afterwards. Initialized still becomes true, but the journal stays empty,
        // with neither a pass nor the news of E1.
        red.Enabled = false;
        gate.SetResult();
        t.Step(2);

        Assert.True(red.Initialized.Value);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_failing_set_up_is_logged_and_the_system_stays_out_of_the_passes()
    {
        using var t = new TestHost();
        var failing = Ecs.Spawn<SFailing>("failing");
        t.Step(2);

        // The exception is caught and logged, so t.Step does not throw; Initialized staying false
        // is how other code can tell that set-up did not finish.
        Assert.False(failing.Initialized.Value);
        Assert.Equal(new[] { "set-up failed" }, t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Automatic_registration_creates_the_marked_systems_on_the_world_once()
    {
        using var t = new TestHost();
        BaseSystem.RegisterAutomatically();
        var world = EcsWorld.Instance!;
        Assert.NotNull(world.SceneObject.GetComponent<SAutomatic>());

        // Repeating the call is harmless for a type already on the world object: it logs an info
        // line and adds no second component.
        BaseSystem.RegisterAutomatically();
        Assert.Single(world.SceneObject.GetComponents<SAutomatic>());
        Assert.Contains($"System {typeof(SAutomatic)} is already registered.", t.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_older_component_system_keeps_the_components_of_its_members()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var system = Ecs.Spawn<CSRed>("components");
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step(2);

        // An exact comparison works without filtering because this system writes no pass entries
        // to the journal here.
        Assert.Equal(new[] { "component+E1" }, journal);
        // The list holds the entity's own component instance, so a change made through either
        // reference is seen through the other.
        Assert.Same(e.EComponent<CRed>(), system.AffectedComponents[0]);

        e.DisableComponent<CRed>();
        t.Step();
        Assert.Equal(new[] { "component+E1", "component-E1" }, journal);
        Assert.Equal(0, system.AffectedComponents.Count);
    }

    [Fact]
    public void Tying_a_subscription_to_an_entity_names_a_missing_argument()
    {
        using var t = new TestHost();
        Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var e = Ecs.Entity("E1", typeof(CRed));
        var gone = Ecs.Entity("Gone");
        gone.SceneObject.Destroy();
        t.Step();

        // The cast lets the extension method be called on null. Such a call does not fail by
        // itself, so the exception comes from the method's own check.
        Assert.Equal("disposable", Assert.Throws<ArgumentNullException>(() => ((IDisposable)null!).AddToEntityDisposable(red, e)).ParamName);
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => Disposable.Empty.AddToEntityDisposable(null!, e)).ParamName);
        // The reference to Gone is not null, but its scene object has been destroyed, and that is
        // treated like a missing argument.
        Assert.Equal("entity", Assert.Throws<ArgumentNullException>(() => Disposable.Empty.AddToEntityDisposable(red, gone)).ParamName);

        // For an entity that is not a member, the subscription lives until the system is switched off.
        var ended = false;
        var stranger = Ecs.Entity("Stranger");
        Disposable.Create(() => ended = true).AddToEntityDisposable(red, stranger);
        red.Enabled = false;
        // No step lies between the switch and this check, so the subscription is disposed of
        // inside the setter.
        Assert.True(ended);
    }
}
