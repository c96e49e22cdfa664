/*
 * Covers the entity world through its public surface: pools that hold one component type each,
 * entity ids that are reused, and filters that stay current as components come and go. Entities
 * are plain int ids, and a pool hands out its records by reference. The tests also fix what a loop
 * over a filter may do to the entities it is visiting, and that a steady frame allocates nothing.
 * Entities copies a filter's ids into a list in walking order.
 */
using System.Numerics;
using Engine.Ecs;

namespace Engine.Tests.Ecs;

public class EntityWorldTests
{
    [Fact]
    public void Pools_add_zero_filled_records_and_hand_them_out_by_reference()
    {
        // Three entities go into a world sized for 2, so records must survive going past the
        // starting capacity.
        var world = new EntityWorld(EntityWorldCapacities.Uniform(2));
        var pool = world.GetPool<Motion>();
        var a = world.NewEntity();
        var b = world.NewEntity();
        var c = world.NewEntity();

        pool.Add(a).Speed = 1;
        pool.Add(b).Speed = 2;
        // The reference is taken after the last Add, so no later growth of the pool can leave it
        // pointing at an old record.
        ref var rc = ref pool.Add(c);
        rc.Speed = 3;
        rc.Position = new Vector3(1, 2, 3);
        pool.Get(b).Speed += 10;
        pool.Delete(a);

        Assert.False(pool.Has(a));
        // The 2 written at the start plus the 10 added through Get; deleting another entity's
        // record must not disturb it.
        Assert.Equal(12, pool.Get(b).Speed);
        Assert.Equal(new Vector3(1, 2, 3), pool.Get(c).Position);
        Assert.Equal(2, pool.Count);
        // The record had Speed 1 before its deletion, so this shows that a reused slot is cleared.
        Assert.Equal(default, pool.Add(a));
        Assert.Throws<InvalidOperationException>(() => pool.Add(a));
        Assert.Throws<InvalidOperationException>(() => world.GetPool<Waiting>().Get(a));
        Assert.Same(pool, world.GetPool<Motion>());
    }

    [Fact]
    public void Deleted_entities_lose_their_components_and_their_ids_come_back_with_a_new_generation()
    {
        var world = new EntityWorld();
        var motion = world.GetPool<Motion>();
        var e = world.NewEntity();
        motion.Add(e).Speed = 5;
        var generation = world.GenerationOf(e);

        world.DeleteEntity(e);
        // Deleting a dead entity is allowed and changes nothing; the generation below must have
        // risen by one, not two.
        world.DeleteEntity(e);
        Assert.False(world.IsAlive(e));
        Assert.False(motion.Has(e));
        Assert.Throws<InvalidOperationException>(() => motion.Add(e));

        var again = world.NewEntity();
        Assert.Equal(e, again);
        Assert.Equal(generation + 1, world.GenerationOf(again));
        // The reborn id starts without its old Motion: Add would throw if it were still there, and
        // Speed is 0, not 5.
        Assert.Equal(0, motion.Add(again).Speed);
        Assert.Equal(1, world.EntityCount);
    }

    [Fact]
    public void Filters_follow_components_that_come_and_go()
    {
        var world = new EntityWorld();
        var motion = world.GetPool<Motion>();
        var waiting = world.GetPool<Waiting>();
        var early = world.NewEntity();
        motion.Add(early);
        // Built after the first entity got its component, so the filter must take in existing
        // matches as well as later ones.
        var moving = world.Filter<Motion>().Without<Waiting>().Build();
        var late = world.NewEntity();
        motion.Add(late);
        var idle = world.NewEntity();
        waiting.Add(idle);

        Assert.Equal([early, late], Entities(moving));
        // Equal conditions give the same filter object, while a filter without the exclusion is a
        // different one.
        Assert.Same(moving, world.Filter<Motion>().Without<Waiting>().Build());
        Assert.NotSame(moving, world.Filter<Motion>().Build());

        waiting.Add(early);
        motion.Add(idle);
        Assert.Equal([late], Entities(moving));

        waiting.Delete(early);
        world.DeleteEntity(late);
        Assert.Equal([early], Entities(moving));
        Assert.Equal([idle], Entities(world.Filter<Motion>().With<Waiting>().Build()));
        // Motion is now on the first and the idle entity, since the late one has been deleted.
        Assert.Equal(2, world.Filter<Motion>().Build().Count);
        // Requiring and excluding the same component could match nothing, and is refused when
        // built.
        Assert.Throws<InvalidOperationException>(() => world.Filter<Motion>().Without<Motion>().Build());
    }

    [Fact]
    public void A_loop_may_change_the_components_it_filters_on_and_sees_each_entity_once()
    {
        var world = new EntityWorld(EntityWorldCapacities.Uniform(4));
        var motion = world.GetPool<Motion>();
        var waiting = world.GetPool<Waiting>();
        for (var i = 0; i < 10; i++)
        {
            motion.Add(world.NewEntity()).Speed = i;
        }

        var moving = world.Filter<Motion>().Without<Waiting>().Build();
        var seen = new List<int>();
        // Ids run from 0 to 9. Those divisible by 3 are deleted, 1, 4 and 7 leave the filter, and
        // 2, 5 and 8 leave and rejoin. A rejoined entity must not be visited a second time, and
        // ten less four deleted leaves six.
        foreach (var e in moving)
        {
            seen.Add(e);
            if (e % 3 == 0)
            {
                world.DeleteEntity(e);
            }
            else if (e % 3 == 1)
            {
                waiting.Add(e);
            }
            else
            {
                waiting.Add(e);
                waiting.Delete(e);
            }
        }

        Assert.Equal(Enumerable.Range(0, 10), seen);
        // Sorted first, because entities that rejoin may stand in another order than before.
        Assert.Equal([2, 5, 8], Entities(moving).Order());
        Assert.Equal(6, world.EntityCount);
    }

    [Fact]
    public void Walking_a_filter_and_changing_components_allocates_nothing()
    {
        var world = new EntityWorld(EntityWorldCapacities.Uniform(1024));
        var motion = world.GetPool<Motion>();
        var waiting = world.GetPool<Waiting>();
        for (var i = 0; i < 1000; i++)
        {
            motion.Add(world.NewEntity()).Speed = 1;
        }

        var moving = world.Filter<Motion>().Without<Waiting>().Build();
        var paused = world.Filter<Waiting>().Build();
        // One frame ahead of the measurement lets the buffers grow and the code be compiled.
        Frame(world, moving, paused, motion, waiting);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            Frame(world, moving, paused, motion, waiting);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, world.EntityCount);
    }

    private static void Frame(EntityWorld world, EntityFilter moving, EntityFilter paused, ComponentPool<Motion> motion, ComponentPool<Waiting> waiting)
    {
        foreach (var e in moving)
        {
            ref var m = ref motion.Get(e);
            m.Position.X += m.Speed;
            if (e % 2 == 0)
            {
                // Takes each even id out of the moving filter while that filter is being walked.
                waiting.Add(e).Left = 1;
            }
        }

        foreach (var e in paused)
        {
            // Puts the entities back among the moving ones, so each frame starts from the same
            // state.
            waiting.Delete(e);
        }

        // One entity is replaced each frame, as vehicles finish and new ones leave.
        world.DeleteEntity(0);
        // Takes over the id just freed, so that id 0 is alive again for the next frame and the
        // count stays at 1000.
        motion.Add(world.NewEntity()).Speed = 1;
    }

    private static List<int> Entities(EntityFilter filter)
    {
        var list = new List<int>();
        foreach (var e in filter)
        {
            list.Add(e);
        }

        return list;
    }

    private struct Motion
    {
        public Vector3 Position;
        public float Speed;
    }

    private struct Waiting
    {
        public float Left;
    }
}
