/*
 * Pins the extension methods for sequences, lists, two-dimensional arrays and enumerations, and
 * the read-only dictionary view. Tests of random picks run a replica Random with seed 1 beside the
 * shared generator and expect the same draws in the same order, so an extra, missing or reordered
 * draw in the code breaks them. Picks from empty sources must both log an error and raise, and the
 * log is read back from TestHost. The two private classes at the end count draws and record
 * whether an enumerator was disposed.
 */
using Engine;
using Orlick.Core.Extensions;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core.Extensions;

public sealed class CollectionExtensionsTests
{
    /// <summary>
    /// Also expected when excluding an enumeration's only value leaves nothing to pick from.
    /// </summary>
    private const string EmptySource = "Couldn't get random element. Source IEnumerable is empty.";

    /// <summary>
    /// Static so that the counting lambda captures nothing, which keeps the allocation test free of
    /// closures.
    /// </summary>
    private static int _visited;

    public enum Lone
    {
        Only = 4,
    }

    public enum Pair
    {
        First,
        Second,
    }

    /// <summary>
    /// The declared order differs from the order of values, one value is negative and Alias repeats
    /// zero, so sorting and duplicates both show in the results.
    /// </summary>
    public enum Scattered
    {
        Low = -3,
        Zero = 0,
        High = 9,
        Alias = 0,
        Mid = 2,
    }

    [Fact]
    public void ForEach_over_a_list_visits_elements_appended_on_the_way()
    {
        var list = new List<int> { 0 };
        var visited = new List<int>();
        // AsEnumerable selects the extension method; the list's own ForEach raises when the list
        // changes during the walk. Each of 0 to 3 appends its successor and 4 appends nothing, so
        // the walk ends after five elements.
        list.AsEnumerable().ForEach(i =>
        {
            visited.Add(i);
            if (i < 4)
            {
                list.Add(i + 1);
            }
        });
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, visited);
    }

    [Fact]
    public void ForEach_walks_every_kind_of_sequence_in_order()
    {
        var expected = new[] { 3, 1, 2 };
        // The hash set and the dictionary keys match the expected order because they list items as
        // inserted when nothing has been removed.
        foreach (var source in new IEnumerable<int>[] { new List<int>(expected), expected, new HashSet<int>(expected), new LinkedList<int>(expected), new Dictionary<int, int> { [3] = 0, [1] = 0, [2] = 0 }.Keys })
        {
            var visited = new List<int>();
            source.ForEach(visited.Add);
            Assert.Equal(expected, visited);
        }

        var pairs = new List<int>();
        new Dictionary<int, string> { [5] = "a", [6] = "b" }.ForEach(p => pairs.Add(p.Key));
        Assert.Equal(new[] { 5, 6 }, pairs);
    }

    [Fact]
    public void ForEach_over_lists_arrays_and_hash_sets_allocates_nothing()
    {
        IEnumerable<int> list = new List<int> { 1, 2, 3 };
        IEnumerable<int> array = new[] { 1, 2, 3 };
        IEnumerable<int> set = new HashSet<int> { 1, 2, 3 };
        Action<int> count = static _ => _visited++;
        // A first round before measuring keeps one-time costs, such as compiling the methods, out
        // of the count.
        list.ForEach(count);
        array.ForEach(count);
        set.ForEach(count);

        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.ForEach(count);
        array.ForEach(count);
        set.ForEach(count);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ForEach_disposes_the_enumerator_when_the_action_fails()
    {
        var source = new TrackedSequence(3);
        // The action throws on the first element, so the sequence never reaches its end and only
        // disposing the enumerator can set the flag.
        var error = Assert.Throws<InvalidOperationException>(() => source.ForEach(i => throw new InvalidOperationException("boom " + i)));
        Assert.Equal("boom 0", error.Message);
        Assert.True(source.Disposed);
    }

    [Fact]
    public void Random_picks_use_the_shared_generator()
    {
        using var t = new TestHost();
        // Follows the shared generator draw by draw, which works only while that generator starts
        // from the same seed in a new TestHost.
        var replica = new Random(1);
        var items = new[] { "a", "b", "c", "d" };
        // Select hides the array behind a lazy sequence, which must still cost a single draw over
        // the same range.
        IEnumerable<string> lazy = items.Select(s => s);
        for (var i = 0; i < 10; i++)
        {
            var expected = replica.Next(0, 4);
            Assert.Equal(items[expected], items.GetRandomElement(out var index));
            Assert.Equal(expected, index);
            Assert.Equal(items[replica.Next(0, 4)], lazy.GetRandomElement());
        }

        Assert.Equal("only", new[] { "only" }.GetRandomElement(out var single));
        Assert.Equal(0, single);
    }

    [Fact]
    public void A_random_pick_from_an_empty_sequence_is_logged_and_raises()
    {
        using var t = new TestHost();
        // Starts at 7 so that the -1 below proves the index was assigned before the exception was
        // raised.
        var index = 7;
        Assert.Throws<IndexOutOfRangeException>(() => new List<int>().GetRandomElement(out index));
        Assert.Equal(-1, index);
        Assert.Throws<IndexOutOfRangeException>(() => Enumerable.Empty<int>().GetRandomElement());
        Assert.Equal(new[] { EmptySource, EmptySource }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_sequence_that_comes_up_short_on_the_second_walk_is_logged_and_raises()
    {
        using var t = new TestHost();
        var walks = 0;
        IEnumerable<int> Shrinking()
        {
            // The first walk yields 1000 items and later ones none. The pick counts in one walk
            // and fetches in another, so whatever index it draws is missing the second time.
            var n = walks++ == 0 ? 1000 : 0;
            for (var i = 0; i < n; i++)
            {
                yield return i;
            }
        }

        Assert.Throws<KeyNotFoundException>(() => Shrinking().GetRandomElement());
        Assert.Equal(new[] { "Couldn't get random element. Reason = unknown." }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Containment_of_all_or_any_items()
    {
        var source = new[] { 1, 2, 3 };
        Assert.True(source.ContainsAllItems(new[] { 3, 1 }));
        Assert.False(source.ContainsAllItems(new[] { 1, 4 }));
        // Every item of an empty list counts as contained, while no item of it can be found, so
        // the two methods answer differently for the same empty argument.
        Assert.True(source.ContainsAllItems(Array.Empty<int>()));
        Assert.True(source.ContainsAnyItems(new[] { 9, 2 }));
        Assert.False(source.ContainsAnyItems(new[] { 9, 8 }));
        Assert.False(source.ContainsAnyItems(Array.Empty<int>()));
    }

    [Fact]
    public void Minimum_takes_the_earliest_and_maximum_the_latest_of_equal_keys()
    {
        // The largest key 5 is shared by b and c, and the maximum must be the later one. In the
        // next array a and b share the smallest key 2, and the minimum must be the earlier one.
        var byMax = new[] { (Key: 3, Name: "a"), (Key: 5, Name: "b"), (Key: 5, Name: "c") };
        var byMin = new[] { (Key: 2, Name: "a"), (Key: 2, Name: "b"), (Key: 7, Name: "c") };
        Assert.Equal("c", byMax.GetMaxElement(e => e.Key).Name);
        Assert.Equal("a", byMin.GetMinElement(e => e.Key).Name);
        Assert.Equal("a", byMax.GetMinElement(e => e.Key).Name);
        Assert.Equal("c", byMin.GetMaxElement(e => e.Key).Name);
    }

    [Fact]
    public void Minimum_and_maximum_of_an_empty_sequence_are_logged_and_raise()
    {
        using var t = new TestHost();
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetMinElement(i => i));
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<int>().GetMaxElement(i => i));
        Assert.Equal(
            new[] { "Couldn't get min element. Source IEnumerable is empty.", "Couldn't get max element. Source IEnumerable is empty." },
            t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Shuffle_runs_Fisher_Yates_from_the_end()
    {
        var list = Enumerable.Range(0, 6).ToList();
        IListExtension.Shuffle(list, new Random(5));

        var expected = Enumerable.Range(0, 6).ToArray();
        var replica = new Random(5);
        // Repeats the expected algorithm: for n from 6 down to 2, draw k below n and exchange
        // positions k and n - 1. That makes five draws for six elements, and their order matters
        // for the result.
        for (var n = expected.Length; n > 1; n--)
        {
            var k = replica.Next(n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }

        Assert.Equal(expected, list);
    }

    [Fact]
    public void A_two_element_shuffle_draws_once_and_swaps_only_on_zero()
    {
        for (var seed = 0; seed < 8; seed++)
        {
            var list = new List<string> { "a", "b" };
            var counting = new CountingRandom(seed);
            IListExtension.Shuffle(list, counting);
            Assert.Equal(1, counting.Draws);
            // The only step exchanges position k with position 1. Drawing 0 swaps the two
            // elements, and drawing 1 exchanges the last one with itself.
            Assert.Equal(new Random(seed).Next(2) == 0 ? new[] { "b", "a" } : new[] { "a", "b" }, list);
        }

        var one = new List<int> { 1 };
        var none = new CountingRandom(1);
        IListExtension.Shuffle(one, none);
        // A single element leaves nothing to exchange, so the generator must not be touched.
        Assert.Equal(0, none.Draws);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_the_shared_generator_alone()
    {
        using var t = new TestHost();
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting the shuffled list shows that no element was lost or repeated, whatever order
        // came out.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // The shared generator still gives the first draw of seed 1, so the shuffle took its
        // random numbers from elsewhere.
        Assert.Equal(new Random(1).Next(0, 1000), GameRandom.Range(0, 1000));
    }

    [Fact]
    public void Swap_exchanges_and_chains()
    {
        var list = new List<int> { 1, 2, 3 };
        // Swap returns the list itself so that calls can be chained: 1, 2, 3 becomes 3, 2, 1 and
        // then 3, 1, 2.
        Assert.Same(list, list.Swap(0, 2).Swap(1, 2));
        Assert.Equal(new[] { 3, 1, 2 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 3));
    }

    [Fact]
    public void Two_dimensional_arrays()
    {
        using var t = new TestHost();
        var grid = new int[3, 2];
        grid[2, 1] = 7;
        Assert.Equal(7, grid.Get(new Int2(2, 1)));
        // The size lists the first dimension as x and the second as y, in the order in which Get
        // applies them.
        Assert.Equal(new Int2(3, 2), grid.GetSize());
        Assert.Throws<IndexOutOfRangeException>(() => grid.Get(new Int2(3, 0)));

        var replica = new Random(1);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 2; y++)
            {
                // Each cell holds its own coordinates, so (2, 1) gives 21 and a wrong pick shows
                // which cell was taken.
                grid[x, y] = (x * 10) + y;
            }
        }

        for (var i = 0; i < 10; i++)
        {
            // The column x is drawn before y; the other order would use the same numbers for
            // different cells.
            var x = replica.Next(0, 3);
            Assert.Equal((x * 10) + replica.Next(0, 2), grid.GetRandomElement());
        }
    }

    [Fact]
    public void A_random_pick_from_an_empty_grid_is_logged_and_raises()
    {
        using var t = new TestHost();
        // One dimension of zero is enough to make the grid empty, even though the other is 5.
        Assert.Throws<IndexOutOfRangeException>(() => new int[0, 5].GetRandomElement());
        Assert.Equal(new[] { "Couldn't get random element. Source array is empty." }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Enumeration_values_are_listed_in_ascending_order_of_value()
    {
        // Values are sorted as signed numbers, so -3 comes first. Alias is listed as well and
        // equals Zero, which is why zero appears twice and the count is 5.
        Assert.Equal(new[] { Scattered.Low, Scattered.Zero, Scattered.Zero, Scattered.Mid, Scattered.High }, EnumExtension.GetAllValues<Scattered>());
        Assert.Equal(5, EnumExtension.EntriesCount<Scattered>());
        Assert.Equal(9, EnumExtension.MaxValue<Scattered>());
        Assert.Equal(4, EnumExtension.MaxValue<Lone>());
        // Each call answers a list of its own, so changing one does not affect another caller.
        Assert.NotSame(EnumExtension.GetAllValues<Pair>(), EnumExtension.GetAllValues<Pair>());
    }

    [Fact]
    public void Random_enumeration_values()
    {
        using var t = new TestHost();
        var replica = new Random(1);
        var all = EnumExtension.GetAllValues<Scattered>();
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(all[replica.Next(0, all.Count)], EnumExtension.RandomFrom<Scattered>());
            Assert.Equal(Pair.Second, EnumExtension.RandomFromWithExclude(Pair.First));
            // Excluding First leaves one candidate, but the pick still makes a draw over the range
            // 0 to 1. The replica must spend one as well or the next round falls out of step.
            replica.Next(0, 1);
        }

        Assert.Throws<IndexOutOfRangeException>(() => EnumExtension.RandomFromWithExclude(Lone.Only));
        Assert.Equal(new[] { EmptySource }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_read_only_dictionary_shows_its_owners_changes_and_refuses_writes()
    {
        var owner = new Dictionary<string, int> { ["a"] = 1 };
        // The view wraps the dictionary and does not copy it, so the entry its owner adds
        // afterwards is visible.
        var view = new ReadOnlyDictionary<string, int>(owner);
        owner["b"] = 2;

        Assert.True(view.ContainsKey("b"));
        Assert.True(view.TryGetValue("a", out var a) && a == 1);
        Assert.Equal(2, view["b"]);
        Assert.Throws<KeyNotFoundException>(() => view["c"]);
        Assert.Equal(2, view.Count);
        Assert.True(view.IsReadOnly);
        Assert.Equal(new[] { "a", "b" }, view.Keys);
        Assert.Contains(new KeyValuePair<string, int>("b", 2), view);

        // The writing members are called through the interface, and each must raise the same text
        // and leave the owner's entries as they were.
        IDictionary<string, int> asDictionary = view;
        var writes = new Action[]
        {
            () => asDictionary.Add("c", 3),
            () => asDictionary.Add(new KeyValuePair<string, int>("c", 3)),
            () => asDictionary["a"] = 5,
            () => asDictionary.Remove("a"),
            () => asDictionary.Remove(new KeyValuePair<string, int>("a", 1)),
            () => asDictionary.Clear(),
        };
        foreach (var write in writes)
        {
            Assert.Equal("This dictionary is read-only", Assert.Throws<NotSupportedException>(write).Message);
        }

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, owner);
    }

    /// <summary>
    /// Counts only calls to the overload with a single upper limit, so the draw counts hold as long
    /// as Shuffle uses that one. Numbers come from the base class and match those of a plain Random
    /// with the same seed.
    /// </summary>
    private sealed class CountingRandom(int seed) : Random(seed)
    {
        public int Draws { get; private set; }

        public override int Next(int maxValue)
        {
            Draws++;
            return base.Next(maxValue);
        }
    }

    private sealed class TrackedSequence(int count) : IEnumerable<int>
    {
        public bool Disposed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                for (var i = 0; i < count; i++)
                {
                    yield return i;
                }
            }
            finally
            {
                // Runs when the walk reaches its end or when a started enumerator is disposed
                // early.
                Disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
