/*
 * Pins down how EcsReadOnlyList and DisposablesPool behave at their edges: growth, removal,
 * clearing, enumeration during changes, and the order in which composites are reused. The list
 * tests mostly build their data with Of and compare slot order through Items, because a removal
 * does not keep the order of insertion. The containers are used directly, with no TestHost and no
 * systems running.
 */
using Orlick.Core.ECS;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Ecs;

public class ContainersTests
{
    [Fact]
    public void The_list_doubles_its_storage_when_full()
    {
        var list = new EcsReadOnlyList<string>();
        Assert.Equal(10, list.Capacity);

        // Ten elements fill the starting storage exactly; the eleventh forces the growth from 10
        // to 20.
        for (var i = 0; i < 11; i++)
        {
            list.Add("e" + i);
        }

        Assert.Equal(11, list.Count);
        Assert.Equal(20, list.Capacity);
        Assert.Equal("e10", list[10]);
    }

    [Fact]
    public void Removal_moves_the_last_element_into_the_gap_and_ignores_strangers()
    {
        var list = Of("A", "B", "C");

        // C, the last of three, takes slot 0, so the order becomes C, B and B keeps index 1.
        list.Remove("A");
        Assert.Equal(new[] { "C", "B" }, Items(list));

        list.Remove("Z");
        Assert.Equal(new[] { "C", "B" }, Items(list));
        Assert.Equal(1, list.GetIndex("B"));
        Assert.Equal(-1, list.GetIndex("A"));
    }

    [Fact]
    public void After_clearing_former_elements_are_gone()
    {
        var list = Of("A", "B");

        list.Clear();
        list.Remove("A");

        Assert.Equal(0, list.Count);
        Assert.False(list.Contains("A"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
    }

    [Fact]
    public void Enumeration_reads_the_live_count_and_slots()
    {
        var list = Of("A", "B", "C");
        var visited = new List<string>();

        // Removing A at index 0 leaves C, B with a count of 2. The enumerator goes on to index 1,
        // visits B and stops at the new count, so C is never seen.
        foreach (var item in list)
        {
            visited.Add(item);
            if (item == "A")
            {
                // C moves into A's slot, which has been visited already.
                list.Remove("A");
            }
        }

        Assert.Equal(new[] { "A", "B" }, visited);

        var e = list.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("C", e.Current);
    }

    [Fact]
    public void A_list_created_without_room_still_grows()
    {
        // Doubling a capacity of zero would stay at zero, so this case needs growth that does not
        // rely on doubling alone.
        var list = new EcsReadOnlyList<string>(0);
        list.Add("A");
        list.Add("B");

        Assert.Equal(new[] { "A", "B" }, Items(list));
    }

    [Fact]
    public void The_pool_hands_out_its_ready_composites_first_and_reuses_returned_ones_last()
    {
        var pool = new DisposablesPool(2);
        var a = pool.GetDisposable();
        var b = pool.GetDisposable();
        Assert.Equal(2, pool.Capacity);

        // Both ready composites are out, so this request doubles the capacity to 4 and leaves one
        // new composite waiting.
        var c = pool.GetDisposable();
        Assert.Equal(4, pool.Capacity);
        Assert.Equal(3, new HashSet<CompositeDisposable>([a, b, c]).Count);

        var ended = false;
        a.Add(Disposable.Create(() => ended = true));
        // Returning ends what the composite holds and empties it, yet leaves it usable, since the
        // same instance is handed out again below.
        pool.ReturnDisposable(a);
        Assert.True(ended);
        Assert.Empty(a);

        // One made by the growth is still ahead of the returned composite.
        var d = pool.GetDisposable();
        Assert.NotSame(a, d);
        Assert.Same(a, pool.GetDisposable());
    }

    [Fact]
    public void A_composite_returned_twice_is_handed_out_once()
    {
        var pool = new DisposablesPool(1);
        var a = pool.GetDisposable();
        pool.ReturnDisposable(a);
        pool.ReturnDisposable(a);

        // Had the second return been queued too, both requests would give the same instance and
        // two holders would share one composite.
        Assert.Same(a, pool.GetDisposable());
        Assert.NotSame(a, pool.GetDisposable());
        Assert.Throws<ArgumentOutOfRangeException>(() => new DisposablesPool(0));
    }

    private static EcsReadOnlyList<string> Of(params string[] items)
    {
        var list = new EcsReadOnlyList<string>();
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static List<string> Items(EcsReadOnlyList<string> list)
    {
        var items = new List<string>();
        for (var i = 0; i < list.Count; i++)
        {
            items.Add(list[i]);
        }

        return items;
    }
}
