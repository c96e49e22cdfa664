/*
 * Tests packed filters, which keep the records of their owned components side by side, so that
 * slot i of each owned pool belongs to the i-th matching entity. The main test applies random
 * changes and compares the world with a simple model: a list of living ids and a table of expected
 * step counts. Changes are made between loops, inside a walk over the record spans, and inside an
 * ordinary foreach; Check then compares everything with the model. Further tests cover what a walk
 * refuses and that a steady cycle allocates nothing.
 */
using System.Runtime.CompilerServices;
using Engine.Ecs;

namespace Engine.Tests.Ecs;

public class PackedFilterTests
{
    [Fact]
    public void A_packed_filter_keeps_exactly_its_matches_in_its_records_through_random_churn_inside_and_outside_loops()
    {
        // The fixed seed makes a failing round repeatable, and the small capacity below makes the
        // buffers grow during the run.
        var random = new Random(7);
        var world = new EntityWorld(EntityWorldCapacities.Uniform(4));
        var marks = world.GetPool<Mark>();
        var loads = world.GetPool<Load>();
        var blocks = world.GetPool<Block>();
        var packed = world.Filter<Mark>().With<Load>().Without<Block>().BuildPacked();
        // The same conditions without packing; both filters must agree with the model in every
        // round.
        var plain = world.Filter<Mark>().With<Load>().Without<Block>().Build();
        // Expected Steps by entity id. Entries of deleted entities stay behind, which does no harm
        // because AddMark sets the entry back to 0.
        var steps = new Dictionary<int, int>();
        var alive = new List<int>();

        for (var round = 0; round < 400; round++)
        {
            // Between none and five changes; the bound is drawn once, when the loop starts.
            for (var i = random.Next(6); i > 0; i--)
            {
                Mutate(random, world, alive, steps, marks, loads, blocks);
            }

            Check(world, alive, steps, packed, plain, marks, loads, blocks);
            if (random.Next(2) == 0)
            {
                WalkAndChange(random, world, alive, steps, packed, marks, loads, blocks);
            }
            else
            {
                LoopAndChange(random, world, alive, steps, packed, marks, loads, blocks);
            }

            Check(world, alive, steps, packed, plain, marks, loads, blocks);
        }
    }

    [Fact]
    public void Walks_refuse_what_would_move_their_records()
    {
        var world = new EntityWorld();
        var marks = world.GetPool<Mark>();
        var loads = world.GetPool<Load>();
        var e = world.NewEntity();
        marks.Add(e);
        loads.Add(e);
        var packed = world.Filter<Mark>().With<Load>().BuildPacked();
        var other = world.NewEntity();

        // The order in which the components are named does not matter: the same set gives the same
        // packed filter.
        Assert.Same(packed, world.Filter<Load>().With<Mark>().BuildPacked());
        // Mark is already owned by the packed filter over Mark and Load, so a second packed filter
        // on it is refused.
        Assert.Throws<InvalidOperationException>(() => world.Filter<Mark>().BuildPacked());
        // Built without packing, this filter has no lined-up records to walk.
        Assert.Throws<InvalidOperationException>(() => world.Filter<Mark>().Build().Walk());
        using (var walk = packed.Walk())
        {
            var blocks = world.GetPool<Block>();
            // Adding an owned component could move records that the open walk is handing out, so
            // it throws.
            Assert.Throws<InvalidOperationException>(() => marks.Add(other));
            // SlotsOf starts a walk within this one and asks for Block, a component the filter
            // does not own; the call must throw.
            Assert.Throws<InvalidOperationException>(() => SlotsOf(packed, blocks));
            // Block is not owned, so adding it moves none of the walked records and the walk still
            // has its one entity.
            blocks.Add(other);
            Assert.Equal(1, walk.Count);
        }

        // With the walk disposed the same Add succeeds, which also shows that the refused one left
        // no record behind, as a duplicate would throw.
        marks.Add(other);
        loads.Add(other);
        Assert.Equal([e, other], packed.Entities.ToArray());
    }

    [Fact]
    public void Walking_a_packed_filter_while_entities_come_and_go_allocates_nothing()
    {
        var world = new EntityWorld(EntityWorldCapacities.Uniform(1024));
        var marks = world.GetPool<Mark>();
        var loads = world.GetPool<Load>();
        var blocks = world.GetPool<Block>();
        var packed = world.Filter<Mark>().With<Load>().Without<Block>().BuildPacked();
        var blocked = world.Filter<Block>().Build();
        for (var i = 0; i < 1000; i++)
        {
            Spawn(world, marks, loads);
        }

        // Long enough for every buffer to have grown to what the cycle of arrivals needs.
        for (var frame = 0; frame < 40; frame++)
        {
            Frame(world, packed, blocked, marks, loads, blocks);
        }

        // The entities start together and live for seven frames, so the 40 frames before this
        // point hold five full cycles, each with its peak of 1000 blocked and 1000 deleted at
        // once.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 50; frame++)
        {
            Frame(world, packed, blocked, marks, loads, blocks);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, world.EntityCount);
    }

    private static void Frame(EntityWorld world, EntityFilter packed, EntityFilter blocked, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks)
    {
        // Disposing the walk comes before the loops below, since Spawn adds owned components and
        // would be refused while it is open.
        using (var walk = packed.Walk())
        {
            var entities = walk.Entities;
            var records = walk.Of(marks);
            for (var i = 0; i < records.Length; i++)
            {
                // Writes straight into the pool's record. On its fifth visit an entity is blocked,
                // and on its seventh it is deleted; unblocking in the same frame means it misses
                // no walk.
                records[i].Steps++;
                if (records[i].Steps % 7 == 0)
                {
                    // Arrived: the entity goes, and its slot stays until the walk ends.
                    world.DeleteEntity(entities[i]);
                }
                else if (records[i].Steps % 5 == 0)
                {
                    blocks.Add(entities[i]);
                }
            }
        }

        foreach (var e in blocked)
        {
            blocks.Delete(e);
        }

        // Replaces those that arrived, so each frame ends with 1000 entities.
        while (world.EntityCount < 1000)
        {
            Spawn(world, marks, loads);
        }
    }

    private static void Spawn(EntityWorld world, ComponentPool<Mark> marks, ComponentPool<Load> loads)
    {
        var e = world.NewEntity();
        marks.Add(e).Entity = e;
        loads.Add(e).Entity = e;
    }

    private static void Mutate(Random random, EntityWorld world, List<int> alive, Dictionary<int, int> steps, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks)
    {
        // With nobody alive the draw can only be 0, which creates an entity, so the pick from the
        // list below never meets an empty list.
        var choice = random.Next(alive.Count == 0 ? 1 : 5);
        if (choice == 0)
        {
            var e = world.NewEntity();
            alive.Add(e);
            AddMark(marks, steps, e);
            // Three in four get a Load at once; the others stay outside the filter until a later
            // toggle.
            if (random.Next(4) > 0)
            {
                loads.Add(e).Entity = e;
            }

            return;
        }

        var some = alive[random.Next(alive.Count)];
        switch (choice)
        {
            case 1:
                Kill(world, alive, some);
                break;
            case 2:
                Toggle(marks, some, () => AddMark(marks, steps, some));
                break;
            case 3:
                Toggle(loads, some, () => loads.Add(some).Entity = some);
                break;
            default:
                Toggle(blocks, some, () => blocks.Add(some));
                break;
        }
    }

    // Steps that may delete the current or any other entity and their components, and add unowned ones.
    private static void WalkAndChange(Random random, EntityWorld world, List<int> alive, Dictionary<int, int> steps, EntityFilter packed, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks)
    {
        // Stays open until the method returns, so the changes made below must leave each slot
        // where it is.
        using var walk = packed.Walk();
        // Copied because the walk's own ids change when a match loses an owned record.
        var start = packed.Entities.ToArray();
        var records = walk.Of(marks);
        var cargo = walk.Of(loads);
        Assert.Equal(start, walk.Entities.ToArray());
        Assert.Equal(start.Length, records.Length);
        for (var i = 0; i < records.Length; i++)
        {
            // A match that lost an owned record earlier in the walk shows as its id's complement.
            var e = start[i];
            // If entity 5 loses its Load, its slot reads ~5, which is -6. Gaining a Block changes
            // nothing here, as that component is not owned. No entity is created during a walk, so
            // Has cannot be answering for a reused id.
            Assert.Equal(marks.Has(e) && loads.Has(e) ? e : ~e, walk.Entities[i]);
            if (marks.Has(e))
            {
                // Holds even when the entity has lost its Load: its Mark must stay at the same
                // slot to the end of the walk.
                Assert.True(Unsafe.AreSame(ref records[i], ref marks.Get(e)));
                records[i].Steps++;
                steps[e]++;
            }

            if (loads.Has(e))
            {
                Assert.Equal(e, cargo[i].Entity);
            }

            // Leaves out the choices that add owned components, which an open walk would refuse.
            ChangeDuringStep(random, world, alive, e, marks, loads, blocks, mayAddOwned: false, steps);
        }
    }

    // The same through the ordinary loop, which may also add the owned components.
    private static void LoopAndChange(Random random, EntityWorld world, List<int> alive, Dictionary<int, int> steps, EntityFilter packed, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks)
    {
        // The loop must visit exactly the matches present at its start, in this order, whatever
        // joins or leaves on the way.
        var start = packed.Entities.ToArray();
        var seen = new List<int>();
        foreach (var e in packed)
        {
            seen.Add(e);
            // An entity is still visited after an earlier step deleted it or its Mark, so the
            // record may be gone.
            if (marks.Has(e))
            {
                marks.Get(e).Steps++;
                steps[e]++;
            }

            ChangeDuringStep(random, world, alive, e, marks, loads, blocks, mayAddOwned: true, steps);
        }

        Assert.Equal(start, seen);
    }

    private static void ChangeDuringStep(Random random, EntityWorld world, List<int> alive, int current, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks, bool mayAddOwned, Dictionary<int, int> steps)
    {
        // Falls back to the current id when everything has been killed; that id may be dead too,
        // so the cases below must cope with it.
        var other = alive.Count > 0 ? alive[random.Next(alive.Count)] : current;
        // Cases 0 to 5 suit either kind of loop. The rest add owned components and are drawn only
        // when the caller allows it.
        switch (random.Next(mayAddOwned ? 9 : 6))
        {
            case 0:
                if (world.IsAlive(current))
                {
                    Kill(world, alive, current);
                }

                break;
            case 1:
                // Not guarded, because deleting a component the entity lacks is accepted; adds are
                // guarded, since a duplicate or a dead entity throws.
                marks.Delete(current);
                break;
            case 2:
                loads.Delete(other);
                break;
            case 3:
                Kill(world, alive, other);
                break;
            case 4:
                if (world.IsAlive(other) && !blocks.Has(other))
                {
                    blocks.Add(other);
                }

                break;
            case 5:
                blocks.Delete(other);
                break;
            case 6:
                if (world.IsAlive(current) && marks.Has(current))
                {
                    // Leaves and rejoins within one step, with a cleared record and an expected
                    // count of 0.
                    marks.Delete(current);
                    AddMark(marks, steps, current);
                }

                break;
            case 7:
                if (world.IsAlive(other) && !loads.Has(other))
                {
                    loads.Add(other).Entity = other;
                }

                break;
            default:
                var e = world.NewEntity();
                // A match born inside the loop, perhaps under the id of an entity killed earlier
                // in it; the loop must not visit it as an extra.
                alive.Add(e);
                AddMark(marks, steps, e);
                loads.Add(e).Entity = e;
                break;
        }
    }

    private static void Check(EntityWorld world, List<int> alive, Dictionary<int, int> steps, EntityFilter packed, EntityFilter plain, ComponentPool<Mark> marks, ComponentPool<Load> loads, ComponentPool<Block> blocks)
    {
        // Works out the matches from the model one by one. Both sides are sorted, as a filter's
        // order is not part of the promise here.
        var expected = alive.Where(e => marks.Has(e) && loads.Has(e) && !blocks.Has(e)).Order().ToArray();
        Assert.Equal(expected, packed.Entities.ToArray().Order());
        Assert.Equal(expected, plain.Entities.ToArray().Order());
        // The counts would show records left behind for dead entities, which looking up the living
        // ones cannot.
        Assert.Equal(alive.Count(marks.Has), marks.Count);
        Assert.Equal(alive.Count(loads.Has), loads.Count);
        Assert.Equal(alive.Count, world.EntityCount);
        foreach (var e in alive.Where(marks.Has))
        {
            // Each record carries its owner's id, so one that was moved to the wrong entity is
            // noticed.
            Assert.Equal(e, marks.Get(e).Entity);
            Assert.Equal(steps[e], marks.Get(e).Steps);
        }

        using var walk = packed.Walk();
        var records = walk.Of(marks);
        var cargo = walk.Of(loads);
        for (var i = 0; i < walk.Count; i++)
        {
            var e = walk.Entities[i];
            // Compares addresses, not values: slot i of both spans must be the very record the
            // pool returns for the i-th entity.
            Assert.True(Unsafe.AreSame(ref records[i], ref marks.Get(e)));
            Assert.True(Unsafe.AreSame(ref cargo[i], ref loads.Get(e)));
            Assert.Equal(e, cargo[i].Entity);
        }
    }

    /// <summary>
    /// Resets the record and the model together; adding a Mark directly would leave an old expected
    /// count behind.
    /// </summary>
    private static void AddMark(ComponentPool<Mark> marks, Dictionary<int, int> steps, int e)
    {
        marks.Add(e).Entity = e;
        steps[e] = 0;
    }

    private static void Kill(EntityWorld world, List<int> alive, int e)
    {
        // Accepts an id that is already dead: the world ignores it, and the list has nothing to
        // remove.
        world.DeleteEntity(e);
        alive.Remove(e);
    }

    /// <summary>
    /// The add comes as a callback because each component needs its own set-up, such as storing the
    /// owner or resetting the count.
    /// </summary>
    private static void Toggle<T>(ComponentPool<T> pool, int e, Action add)
        where T : struct
    {
        if (pool.Has(e))
        {
            pool.Delete(e);
        }
        else
        {
            add();
        }
    }

    private static int SlotsOf(EntityFilter packed, ComponentPool<Block> pool)
    {
        using var walk = packed.Walk();
        return walk.Of(pool).Length;
    }

    private struct Mark
    {
        public int Entity;
        /// <summary>
        /// Raised once for each visit, in step with the model's table, so a lost or swapped record
        /// shows as a wrong count.
        /// </summary>
        public int Steps;
    }

    private struct Load
    {
        public int Entity;
    }

    /// <summary>
    /// Has no fields: its presence alone keeps an entity out of the packed filter.
    /// </summary>
    private struct Block
    {
    }
}
