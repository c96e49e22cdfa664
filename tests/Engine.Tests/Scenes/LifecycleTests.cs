/*
 * These tests fix the order and timing of behaviour hooks as objects are created, activated,
 * stepped, destroyed, loaded and unloaded. Recorder components write their hooks to a list, often
 * shared, and the tests compare that list with the expected sequence. Creation, enabling and
 * disabling show up at once, while starting, updating and destruction wait for t.Step(). A test
 * clears the journal between phases so that each comparison covers one phase alone.
 */
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_from_creation_to_destruction()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var o = new SceneObject("a");
        // Hooks wait until this block ends. Without it OnCreated could write before Journal is
        // assigned, and the entry would go to the recorder's own list.
        using (t.Host.Scenes.DeferLifecycle())
        {
            o.AddComponent<Recorder>().Journal = journal;
        }

        Assert.Equal(new[] { "a:created", "a:enabled" }, journal);
        t.Step();
        // Fixed updates are filtered out, so this test does not depend on how many of them a step
        // runs.
        Assert.Equal(new[] { "a:created", "a:enabled", "a:started", "a:update", "a:late" }, journal.Where(j => j != "a:fixed"));

        journal.Clear();
        // Destroy only marks the object. It still gets its update and late update in the next
        // step, and is disabled and destroyed after them.
        o.Destroy();
        Assert.Empty(journal);
        Assert.False(o.IsDestroyed);
        t.Step();
        Assert.Equal(new[] { "a:update", "a:late", "a:disabled", "a:destroyed" }, journal.Where(j => j != "a:fixed"));
        Assert.True(o.IsDestroyed);
        Assert.False(o.IsAlive());
        Assert.True(o.GetComponent<Recorder>() == null);

        journal.Clear();
        t.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_scene_creates_and_enables_every_object_before_any_starts()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // The builder assigns each Journal after AddComponent returns, yet no entry is lost, so
        // the hooks run later than that call.
        t.Host.Scenes.Register("S", _ =>
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                new SceneObject(name).AddComponent<Recorder>().Journal = journal;
            }
        });

        var load = t.Host.Scenes.LoadAdditiveAsync("S");
        // Creation and enabling have already happened when the call returns, before any step. They
        // go object by object, not all creations first.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "c:created", "c:enabled" }, journal);
        t.Step();
        Assert.True(load.IsCompletedSuccessfully);
        // Skipping the six creation entries leaves what the step wrote. The starts follow the
        // order in which the objects were built.
        Assert.Equal(new[] { "a:started", "b:started", "c:started" }, journal.Skip(6).Where(j => j.EndsWith("started", StringComparison.Ordinal)));
        var firstUpdate = journal.IndexOf("a:update");
        // The last start comes before the first update, so an update can rely on all objects of
        // the scene having started.
        Assert.True(journal.IndexOf("c:started") < firstUpdate);
        Assert.Equal("S", load.Result.Name);
    }

    [Fact]
    public void Activation_follows_the_hierarchy()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        // The parent is switched off before the component is added, so creation itself is
        // postponed, not just enabling.
        parent.SetActive(false);
        var rec = child.AddComponent<Recorder>();
        rec.Journal = journal;

        // Created only once its object is active in the hierarchy.
        Assert.Empty(journal);
        // ActiveSelf is the object's own switch, while ActiveInHierarchy also needs its parents to
        // be active.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, journal);
        Assert.True(rec.IsActiveAndEnabled);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:disabled" }, journal);
        t.Step();
        Assert.DoesNotContain("c:update", journal);

        journal.Clear();
        // Switching the component off under an inactive parent calls no hook, since it was already
        // disabled. Reactivating the parent then stays silent too, until the component itself is
        // enabled, and creation is not repeated.
        rec.Enabled = false;
        parent.SetActive(true);
        Assert.Empty(journal);
        rec.Enabled = true;
        Assert.Equal(new[] { "c:enabled" }, journal);
        t.Step();
        // No step ran during the first active period, so the start is still due. It follows the
        // enabled entry at index 0.
        Assert.Equal("c:started", journal[1]);

        // Reparenting under an inactive object disables too.
        journal.Clear();
        var off = new SceneObject("off");
        off.SetActive(false);
        child.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "c:disabled" }, journal);
    }

    [Fact]
    public void A_creation_hook_may_add_a_component_to_its_object_when_the_object_is_shown_later()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        // The object is inactive, so OnCreated has not run yet. It runs inside SetActive below and
        // adds a Recorder while the object is being activated.
        var adder = o.AddComponent<AddsRecorder>();

        o.SetActive(true);

        Assert.True(adder.IsActiveAndEnabled);
        // The added component must get each hook exactly once, neither skipped nor repeated by the
        // activation under way. No Journal was assigned, so the entries are in the recorder's own
        // list.
        Assert.Equal(new[] { "o:created", "o:enabled" }, o.GetComponent<Recorder>()!.Journal);
    }

    [Fact]
    public void Disabling_and_reenabling_in_one_frame_updates_once()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var rec = new SceneObject("a").AddComponent<Recorder>();
        rec.Journal = journal;
        t.Step();
        journal.Clear();
        // Being registered twice for updates would show up as two entries in the next step.
        rec.Enabled = false;
        rec.Enabled = true;
        t.Step();
        Assert.Equal(1, journal.Count(j => j == "a:update"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_component_can_go_alone()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>().Journal = journal;
        var own = parent.AddComponent<Recorder>();
        own.Journal = journal;
        t.Step();

        journal.Clear();
        // Destroying one component leaves its object alive.
        own.Destroy();
        t.Step();
        Assert.Contains("p:destroyed", journal);
        Assert.True(own.IsDestroyed);
        Assert.False(parent.IsDestroyed);

        journal.Clear();
        // Only the parent is destroyed here, yet the child's recorder gets both its disabled and
        // destroyed hooks, and the parent leaves the scene's roots.
        parent.Destroy();
        t.Step();
        Assert.Contains("c:disabled", journal);
        Assert.Contains("c:destroyed", journal);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, t.Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Application_notifications_reach_live_behaviours()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var rec = new SceneObject("a").AddComponent<Recorder>();
        rec.Journal = journal;
        var off = new SceneObject("b").AddComponent<Recorder>();
        off.Journal = journal;
        // Disabling writes an entry of its own, so the journal is cleared after it. The missing b
        // entries below then show that disabled components are not notified.
        off.Enabled = false;
        journal.Clear();

        t.Host.Pause(true);
        t.Host.Pause(false);
        t.Host.Focus(false);
        t.Host.Quit();
        Assert.Equal(new[] { "a:paused", "a:resumed", "a:blur", "a:quit" }, journal);
    }

    [Fact]
    public void Kept_objects_hear_of_the_quit_after_the_scenes_objects_however_early_they_came()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // The kept object is made first on purpose: with plain creation order it would hear of the
        // quit first, but scene objects must come before it.
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        kept.AddComponent<Recorder>().Journal = journal;
        new SceneObject("scene").AddComponent<Recorder>().Journal = journal;
        journal.Clear();

        t.Host.Quit();

        Assert.Equal(new[] { "scene:quit", "kept:quit" }, journal);
    }

    [Fact]
    public void Component_queries_look_at_self_children_and_parents()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var atRoot = root.AddComponent<Recorder>();
        var atLeaf = leaf.AddComponent<Recorder>();
        // This makes mid and leaf inactive in the hierarchy while root stays active, so the
        // searches below differ only by includeInactive.
        mid.SetActive(false);

        Assert.Same(atRoot, root.GetComponentInChildren<Recorder>());
        Assert.Same(atLeaf, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        // The search starts at leaf itself, passes over its inactive recorder and climbs to the
        // root.
        Assert.Same(atRoot, leaf.GetComponentInParent<Recorder>());
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { atRoot }, root.GetComponentsInChildren<Recorder>());
        // Results come parent first, then descendants.
        Assert.Equal(new[] { atRoot, atLeaf }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(atRoot, t.Host.Scenes.FindFirst<Recorder>());
        Assert.Equal(2, t.Host.Scenes.FindAll<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void Templates_build_fresh_graphs_whose_fields_are_set_before_creation()
    {
        using var t = new TestHost();
        var seen = new List<string>();
        // The function runs anew for each Instantiate, so the two calls share no objects. It sets
        // Journal before the hooks run, or the created entries would be missing from seen.
        var template = new SceneTemplate("car", parent =>
        {
            var o = new SceneObject("car", parent);
            o.AddComponent<Recorder>().Journal = seen;
            return o;
        });

        var holder = new SceneObject("holder");
        var a = template.Instantiate(holder.Transform);
        // The generic form returns the component instead of the object, so its SceneObject is what
        // gets compared.
        var b = template.Instantiate<Recorder>(holder.Transform);
        Assert.NotSame(a, b!.SceneObject);
        Assert.Equal(new[] { "car:created", "car:enabled", "car:created", "car:enabled" }, seen);
        Assert.Equal(2, holder.Transform.ChildCount);
    }

    [Fact]
    public void Unloading_a_scene_keeps_objects_kept_across_loads()
    {
        using var t = new TestHost();
        SceneObject? kept = null;
        SceneObject? dropped = null;
        t.Host.Scenes.Register("S", _ =>
        {
            kept = new SceneObject("kept");
            // Marked while the scene is being built, this object outlives the unload, whereas
            // dropped goes with its scene.
            kept.KeepAcrossSceneLoads();
            dropped = new SceneObject("dropped");
        });
        _ = t.Host.Scenes.LoadAdditiveAsync("S");
        t.Step();
        var unload = t.Host.Scenes.UnloadAsync("S");
        // The test allows two steps for the unload to finish before it checks the task and the
        // objects.
        t.Step(2);
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.True(dropped!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Null(t.Host.Scenes.GetLoaded("S"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        // The throwing component is added before the recorder. Its exception must end up in the
        // log at Exception level and must not keep the recorder from updating.
        new SceneObject("bad").AddComponent<Throwing>();
        var journal = new List<string>();
        new SceneObject("good").AddComponent<Recorder>().Journal = journal;
        t.Step();
        Assert.Contains("good:update", journal);
        Assert.True(t.Logs.Contains("boom", LogLevel.Exception));
    }

    [Fact]
    public void Only_one_host_lives_at_a_time()
    {
        using var t = new TestHost();
        // A second host is refused while the first is alive, and Current stays unchanged. This is
        // why the tests hold their host in a using declaration: one left alive would make the next
        // creation throw.
        Assert.Throws<InvalidOperationException>(() => GameHost.CreateHeadless(new HostOptions()));
        Assert.Same(t.Host, GameHost.Current);
    }

    private sealed class Throwing : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Adds a component from within its own creation hook, which changes the object's components
    /// while they are being activated.
    /// </summary>
    private sealed class AddsRecorder : Behaviour
    {
        protected override void OnCreated() => SceneObject.AddComponent<Recorder>();
    }
}
