/*
 * Pins down the order of the passes and the moment at which systems hear that entities joined or
 * left. A typical test spawns systems and entities, steps until the first members are delivered,
 * clears the journal, makes a change and compares the exact entries. Entries read "name:hook" for
 * a pass, "name+entity" for a gain and "name-entity" for a loss. Component changes wait for a
 * flush that reports after the late post pass, whereas switching off a whole entity is reported at
 * once.
 */
using Engine;
using Engine.Scenes;
using Orlick.Core.ECS;

namespace Halvern.Tests.Framework.Ecs;

public class WorldTests
{
    [Fact]
    public void Each_timing_runs_its_pre_main_and_post_passes_over_the_systems_in_execution_order()
    {
        // The fixed time step is chosen so that the measured frame holds exactly one fixed update;
        // another number would repeat or drop the first nine expected entries.
        using var t = new TestHost(fixedDeltaTime: 1f / 60);
        var journal = Journal.Start();
        // Spawned in the reverse of their execution order, so that the order of creation cannot
        // produce the expected result by chance.
        Ecs.Spawn<SLater>("later");
        Ecs.Spawn<SMiddle>("middle");
        Ecs.Spawn<SEarly>("early");
        t.Step(2);
        journal.Clear();

        t.Step();

        // A hook runs through all three systems before the next hook begins: nine hooks times
        // three systems give 27 entries.
        string[] Pass(string hook) => [$"early:{hook}", $"middle:{hook}", $"later:{hook}"];
        string[] expected = [.. Pass("prefixed"), .. Pass("fixed"), .. Pass("postfixed"), .. Pass("pre"), .. Pass("update"), .. Pass("post"), .. Pass("prelate"), .. Pass("late"), .. Pass("postlate")];
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_component_enabled_mid_frame_joins_its_systems_late_in_that_frame()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var hook = Ecs.Spawn<SHook>("hook");
        var e = Ecs.Entity("E1");
        t.Step(2);
        journal.Clear();

        // The callback runs during the update pass. The count of 0 shows that adding the component
        // does not change the members at once; E1 arrives after the late post pass of the same
        // frame.
        hook.UpdateOnce = () =>
        {
            e.SceneObject.AddComponent<CRed>();
            Journal.Add("members " + red.AffectedEntities!.Count);
        };
        t.Step();

        Assert.Equal(new[] { "members 0", "red:postlate", "red+E1" }, journal);
        Assert.Same(e, red.AffectedEntities![0]);
    }

    [Fact]
    public void Losses_are_delivered_before_gains_each_in_reverse_order_of_buffering()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        Ecs.Spawn<ESRed>("red");
        var a = Ecs.Entity("A", typeof(CRed));
        var b = Ecs.Entity("B");
        var c = Ecs.Entity("C");
        var d = Ecs.Entity("D", typeof(CRed));
        t.Step(2);
        // A was created before D but is delivered after it, since the buffer is read backwards.
        // Taking three entries leaves out the pass of the second frame.
        Assert.Equal(new[] { "red:postlate", "red+D", "red+A" }, journal.Take(3));
        journal.Clear();

        // Gains and losses are interleaved to show that they are buffered apart. Losses come in as
        // A, D and go out as D, A; gains come in as B, C and go out as C, B. B and C start without
        // the component, so EnableComponent also has to add it.
        a.DisableComponent<CRed>();
        b.EnableComponent<CRed>();
        c.EnableComponent<CRed>();
        d.DisableComponent<CRed>();
        t.Step();

        // The membership subscriptions of A and D have ended by the time the system hears of them.
        Assert.Equal(new[] { "red:postlate", "red-D", "red-A", "red+C", "red+B" }, journal);
    }

    [Fact]
    public void An_entity_switched_off_mid_frame_leaves_its_systems_before_the_switch_returns()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        Ecs.Spawn<ESRed>("red");
        Ecs.Spawn<ESEverything>("all");
        var hook = Ecs.Spawn<SHook>("hook");
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step(2);
        journal.Clear();

        hook.UpdateOnce = () =>
        {
            e.SceneObject.SetActive(false);
            Journal.Add("switched off");
        };
        t.Step(2);

        // "switched off" comes last, so both systems were told inside SetActive. The two frames
        // that follow do not report the loss again.
        Assert.Equal(new[] { "red-E1", "all-E1", "switched off" }, WithoutPasses(journal));
    }

    [Fact]
    public void An_entity_lost_before_the_system_was_told_of_it_is_reported_lost_only()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step();

        // Enabled now, the system will be told of E1 at the next delivery; E1 goes first.
        Ecs.Spawn<ESRed>("red");
        // This must come before the next step, while E1 is already matched but not yet announced.
        // The system then gets a loss without an earlier gain, so its handler for losses must not
        // rely on the one for gains having run.
        e.SceneObject.SetActive(false);
        t.Step(2);

        Assert.Equal(new[] { "red-E1" }, WithoutPasses(journal));
    }

    [Fact]
    public void A_component_switched_off_and_on_between_flushes_changes_nothing()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var (red, e) = RedSystemWithMemberE1(t);

        // The flush compares where things ended up, not each switch: the bit is set again by then,
        // so no pair of loss and gain is reported.
        e.DisableComponent<CRed>();
        e.EnableComponent<CRed>();
        t.Step();

        Assert.Empty(WithoutPasses(journal));
        Assert.True(e.ComponentsBitSet.IsSet(CRed.ID));
        Assert.Equal(1, red.AffectedEntities!.Count);
    }

    [Fact]
    public void Each_entity_system_owns_its_archetype_even_when_the_declarations_are_equal()
    {
        using var t = new TestHost();
        Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var redToo = Ecs.Spawn<ESRedToo>("redToo");
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step(2);

        Assert.NotSame(red.Archetype, redToo.Archetype);
        Assert.Same(red.Archetype!.SuitableEntities, red.AffectedEntities);
        Assert.Same(e, red.AffectedEntities![0]);
        Assert.Same(e, redToo.AffectedEntities![0]);
        // Subscriptions are kept per archetype and entity, so those of one system can end without
        // touching another's for the same entity.
        Assert.NotSame(red.Archetype.GetEntityDisposable(e), redToo.Archetype!.GetEntityDisposable(e));

        // Switched off and on again, a system finds its own archetype again.
        var archetype = red.Archetype;
        red.Enabled = false;
        red.Enabled = true;
        Assert.Same(archetype, red.Archetype);
    }

    [Fact]
    public void Required_and_excluded_components_decide_membership()
    {
        using var t = new TestHost();
        Journal.Start();
        var redBlue = Ecs.Spawn<ESRedBlue>("redBlue");
        var redNotBlue = Ecs.Spawn<ESRedNotBlue>("redNotBlue");
        var inCode = Ecs.Spawn<ESGreenInCode>("inCode");
        var everything = Ecs.Spawn<ESEverything>("everything");
        var red = Ecs.Entity("Red", typeof(CRed));
        var purple = Ecs.Entity("Purple", typeof(CRed), typeof(CBlue));
        var yellow = Ecs.Entity("Yellow", typeof(CRed), typeof(CGreen));
        var bare = Ecs.Entity("Bare");
        t.Step(2);

        // Members sorts by name, so the expected arrays here are written in alphabetical order and
        // not in order of creation.
        Assert.Equal(new[] { purple }, Members(redBlue));
        Assert.Equal(new[] { red, yellow }, Members(redNotBlue));
        Assert.Equal(new[] { yellow }, Members(inCode));

        // Requiring nothing, the system gets the entities matched so far; one created with none of
        // them is matched as soon as a component flags it.
        Assert.Equal(new[] { purple, red, yellow }, Members(everything));
        bare.EnableComponent<CBlue>();
        t.Step();
        Assert.Contains(bare, Members(everything));
    }

    [Fact]
    public void A_subscription_tied_to_an_entity_ends_with_the_system_even_though_the_entity_stays()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var (red, e) = RedSystemWithMemberE1(t);

        red.Enabled = false;
        Assert.True(red.Ended[e]);
        // Switching the system off ends what was tied to its members but leaves the list filled;
        // the list follows the components, not the state of the system.
        Assert.Same(e, red.AffectedEntities![0]);

        // Enabled again, the system is told of every current member again.
        journal.Clear();
        red.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "red+E1" }, WithoutPasses(journal));
        // The new delivery made a fresh subscription, so the flag reads false again.
        Assert.False(red.Ended[e]);
    }

    [Fact]
    public void Disabled_systems_are_not_told_of_changes_and_later_hear_only_of_current_members()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var red = Ecs.Spawn<ESRed>("red");
        var leaving = Ecs.Entity("Leaving", typeof(CRed));
        var staying = Ecs.Entity("Staying", typeof(CRed));
        t.Step(2);

        red.Enabled = false;
        // The component goes while the system is off and the step lets the flush run. The
        // archetype is kept up to date meanwhile, so on return the system hears of Staying and
        // gets no late notice about Leaving.
        leaving.DisableComponent<CRed>();
        t.Step();
        journal.Clear();
        red.Enabled = true;
        t.Step();

        Assert.Equal(new[] { "red+Staying" }, WithoutPasses(journal));
    }

    [Fact]
    public void When_the_game_quits_the_archetypes_are_emptied_and_nobody_is_told()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var (red, e) = RedSystemWithMemberE1(t);

        // No step follows, so everything below happens inside Quit: the list is emptied and
        // subscriptions end, without any loss being reported.
        t.Host.Quit();

        Assert.Equal(0, red.AffectedEntities!.Count);
        Assert.True(red.Ended[e]);
        Assert.Empty(journal);
        Assert.Null(EcsWorld.Instance);
        // Entities can still be switched off after the world has gone; this must neither throw nor
        // write to the journal.
        e.SceneObject.SetActive(false);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_failing_system_does_not_stop_the_others()
    {
        using var t = new TestHost();
        var journal = Journal.Start();
        var hook = Ecs.Spawn<SHook>("hook");
        Ecs.Spawn<SLater>("later");
        t.Step(2);
        journal.Clear();

        // The exception is thrown in the update pass. It is logged once, and the later system
        // still gets that same pass and the rest of the frame.
        hook.UpdateOnce = () => throw new InvalidOperationException("broken");
        t.Step();

        Assert.Contains("later:update", journal);
        Assert.Contains("later:postlate", journal);
        Assert.Equal(new[] { "broken" }, t.Messages(LogLevel.Exception));
    }

    /// <summary>The red system with entity E1 as its member, delivered, and the journal cleared.</summary>
    private static (ESRed Red, Entity E1) RedSystemWithMemberE1(TestHost t)
    {
        // Callers must have called Journal.Start before this. They keep the list it returned, and
        // clearing Entries empties that same list.
        var red = Ecs.Spawn<ESRed>("red");
        var e = Ecs.Entity("E1", typeof(CRed));
        t.Step(2);
        Journal.Entries.Clear();
        return (red, e);
    }

    /// <summary>
    /// Drops the late post entries and no others, so a system that logs further hooks would still
    /// show up in the result.
    /// </summary>
    private static string[] WithoutPasses(List<string> journal) =>
        journal.Where(j => !j.EndsWith(":postlate", StringComparison.Ordinal)).ToArray();

    private static Entity[] Members(OnEntitySystem system)
    {
        var members = new List<Entity>();
        foreach (var entity in system.AffectedEntities!)
        {
            members.Add(entity);
        }

        return members.OrderBy(m => m.Name, StringComparer.Ordinal).ToArray();
    }
}
