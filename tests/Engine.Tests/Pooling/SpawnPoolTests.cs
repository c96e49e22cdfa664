/*
 * A pool that hands out copies of a scene template is checked for placement, reuse, misuse and
 * allocation. Template supplies a factory that counts its runs in _builds and gives each copy a
 * Probe, which writes its enable and disable hooks into _journal. Comparing the two shows whether
 * a copy was built or reused, and whether its hooks ran at the right moment. Cycle is the steady
 * load for the allocation test.
 */
using System.Numerics;
using Engine.Pooling;
using Engine.Scenes;

namespace Engine.Tests.Pooling;

public class SpawnPoolTests
{
    private readonly List<string> _journal = new();
    private int _builds;

    [Fact]
    public void Spawned_copies_are_placed_before_their_hooks_run_and_reused_after_despawn()
    {
        using var t = new TestHost();
        var pool = NewPool();
        var parent = new SceneObject("parent").Transform;
        var template = Template();

        var first = pool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity, parent);
        // The hook records the position it sees, so this entry proves that the copy was placed
        // before it was enabled.
        Assert.Equal(["enabled at <1, 2, 3>"], _journal);
        Assert.Same(parent, first.Parent);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(first));

        pool.Despawn(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Parent);
        Assert.Equal(1, pool.FreeCount(template));

        // The scale is spoiled while the copy is free. A spawn without a pose must bring back the
        // template's own position and scale, not what the last user left.
        first.LocalScale = new Vector3(9, 9, 9);
        var second = pool.Spawn(template);
        Assert.Same(first, second);
        Assert.Same(pool.Transform, second.Parent);
        Assert.Equal(new Vector3(0, 0, 5), second.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), second.LocalScale);
        Assert.Equal(1, _builds);
        Assert.Equal(["enabled at <1, 2, 3>", "disabled", "enabled at <0, 0, 5>"], _journal);

        // The first copy is still out, so this spawn needs a second one. Its hook leaves no entry,
        // as the journal already holds three.
        var local = pool.Spawn(template, parent, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(4, 0, 0), local.LocalPosition);
        Assert.Equal(2, pool.SpawnedCount);
    }

    [Fact]
    public void Despawning_twice_or_a_stranger_is_harmless_and_logged()
    {
        using var t = new TestHost();
        var pool = NewPool();
        var template = Template();
        var copy = pool.Spawn(template);
        pool.Despawn(copy);

        pool.Despawn(copy);
        pool.Despawn(new SceneObject("stranger").Transform);

        // Were the second despawn to file the copy again, the count would be 2 and two later
        // spawns could share one object.
        Assert.Equal(1, pool.FreeCount(template));
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(1, t.Logs.Count("[SpawnPool]: 'copy' is already despawned.", LogLevel.Warning));
        Assert.Equal(1, t.Logs.Count("[SpawnPool]: 'stranger' was not spawned by the pool 'pool'.", LogLevel.Warning));
        Assert.Same(copy, pool.Spawn(template));
    }

    [Fact]
    public void Warm_up_makes_silent_copies_and_a_destroyed_copy_is_replaced()
    {
        using var t = new TestHost();
        var pool = NewPool();
        var template = Template();

        pool.WarmUp(template, 3);
        Assert.Equal(3, _builds);
        // Copies made ahead of use must not run their hooks; they would show up here.
        Assert.Empty(_journal);

        var a = pool.Spawn(template);
        a.SceneObject.Destroy();
        // Destroy is followed by a frame before the pool is asked again.
        t.Step();
        var b = pool.Spawn(template);
        var c = pool.Spawn(template);
        var d = pool.Spawn(template);

        // Three warm copies less the destroyed one serve b and c, so d takes a fourth build. The
        // set of four shows that a was not handed out again.
        Assert.Equal(4, _builds);
        Assert.Equal(4, new HashSet<Transform> { a, b, c, d }.Count);
    }

    [Fact]
    public void Spawning_and_despawning_warm_copies_allocates_nothing()
    {
        using var t = new TestHost();
        var pool = NewPool();
        var parent = new SceneObject("parent").Transform;
        var template = Template();
        pool.WarmUp(template, 50);
        var spawned = new Transform[50];

        // The frame loop's start queues grow once each.
        for (var frame = 0; frame < 2; frame++)
        {
            Cycle(pool, template, parent, spawned);
            t.Step();
        }

        // Room reserved up front keeps growth of the list out of the measurement.
        _journal.Capacity = 10_000;

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 20; frame++)
        {
            Cycle(pool, template, parent, spawned);
            t.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, _builds);
    }

    /// <summary>
    /// All copies are spawned before the first is despawned, so 50 slots use all 50 warm copies at
    /// once. The caller owns the array, which keeps the cycle itself free of allocations.
    /// </summary>
    private static void Cycle(SpawnPool pool, SceneTemplate template, Transform parent, Transform[] spawned)
    {
        for (var i = 0; i < spawned.Length; i++)
        {
            spawned[i] = pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity, parent);
        }

        for (var i = 0; i < spawned.Length; i++)
        {
            pool.Despawn(spawned[i]);
        }
    }

    private static SpawnPool NewPool() => new SceneObject("pool").AddComponent<SpawnPool>();

    private SceneTemplate Template() => new("copy", parent =>
    {
        _builds++;
        var o = new SceneObject("copy", parent);
        // This pose differs from the defaults, so a spawn that restores the template's pose can be
        // told from one that resets it.
        o.Transform.LocalPosition = new Vector3(0, 0, 5);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.AddComponent<Probe>().Journal = _journal;
        return o;
    });

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// A hook that ran before the template assigned the shared list would write to this private
        /// one.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        protected override void OnEnabled()
        {
            // Only the first spawn is journalled in full, so steady cycles stay free of string work.
            if (Journal.Count < 3)
            {
                Journal.Add($"enabled at {Transform.Position:0}");
            }
        }

        protected override void OnDisabled()
        {
            if (Journal.Count < 3)
            {
                Journal.Add("disabled");
            }
        }
    }
}
