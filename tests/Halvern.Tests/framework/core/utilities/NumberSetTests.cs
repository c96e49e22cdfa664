/*
 * Pins down how NumberSet cuts ranges out of one starting interval and in which order it keeps the
 * rest. The tests build a set, call ExcludeInterval and compare IncludedIntervals as an ordered
 * list, so a change of order fails them even if the same numbers remain included.
 * GetLargestInterval is checked for ties, for an interval of no length and for an emptied set. A
 * TestHost is created only where log messages are read.
 */
using Engine;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core.Utilities;

public sealed class NumberSetTests
{
    [Fact]
    public void Cutting_from_the_middle_keeps_the_lower_part_in_place_and_appends_the_upper()
    {
        // Limits may come in either order, here and in ExcludeInterval: 10, 0 means 0 to 10, and
        // 4, 3 cuts out 3 to 4.
        var set = new NumberSet(10, 0);
        set.ExcludeInterval(4, 3);
        Assert.Equal(new[] { (0f, 3f), (4f, 10f) }, set.IncludedIntervals);

        set.ExcludeInterval(1, 2);
        // Cutting 1 to 2 out of (0, 3) leaves (0, 1) in its slot and puts (2, 3) at the end,
        // behind (4, 10), so the list is not sorted by value.
        Assert.Equal(new[] { (0f, 1f), (4f, 10f), (2f, 3f) }, set.IncludedIntervals);
    }

    /// <summary>
    /// The rows cover a cut over everything, over one end, touching a limit from outside and
    /// missing the set. A cut from 10 to 12 only touches the limit, so (0, 10) stays whole.
    /// </summary>
    [Theory]
    [InlineData(-1, 11, new float[0])]
    [InlineData(0, 10, new float[0])]
    [InlineData(5, 12, new float[] { 0, 5 })]
    [InlineData(-2, 5, new float[] { 5, 10 })]
    [InlineData(10, 12, new float[] { 0, 10 })]
    [InlineData(-3, 0, new float[] { 0, 10 })]
    [InlineData(11, 12, new float[] { 0, 10 })]
    [InlineData(0, 3, new float[] { 3, 10 })]
    [InlineData(7, 10, new float[] { 0, 7 })]
    public void Exclusions_from_a_single_interval(float from, float to, float[] remaining)
    {
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(from, to);
        var expected = new List<(float, float)>();
        // The remaining numbers are read in pairs of lower and upper limit, because an attribute
        // can't hold tuples; an empty array means nothing is left.
        for (var i = 0; i < remaining.Length; i += 2)
        {
            expected.Add((remaining[i], remaining[i + 1]));
        }

        Assert.Equal(expected, set.IncludedIntervals);
    }

    [Fact]
    public void A_range_that_compares_with_nothing_is_refused_with_a_warning()
    {
        using var t = new TestHost();
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(float.NaN, float.NaN);
        Assert.Equal(new[] { (0f, 10f) }, set.IncludedIntervals);
        Assert.Equal(new[] { "[NumberSet]: Couldn't exclude interval." }, t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_largest_interval_is_the_first_of_the_longest()
    {
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(3, 5);
        set.ExcludeInterval(8, 9);
        Assert.Equal(new[] { (0f, 3f), (5f, 8f), (9f, 10f) }, set.IncludedIntervals);
        // The lengths are 3, 3 and 1, and the tie goes to the interval that comes first in the
        // list.
        Assert.Equal((0f, 3f), set.GetLargestInterval());
    }

    [Fact]
    public void An_empty_interval_from_equal_limits_lasts_until_the_first_exclusion()
    {
        var set = new NumberSet(2, 2);
        Assert.Equal(new[] { (2f, 2f) }, set.IncludedIntervals);
        Assert.Null(set.GetLargestInterval());

        // The cut lies far from 2, yet the interval without length is dropped, so a set built from
        // equal limits becomes empty at its first exclusion.
        set.ExcludeInterval(50, 60);
        Assert.Empty(set.IncludedIntervals);
    }

    [Fact]
    public void The_largest_interval_of_an_emptied_set_raises()
    {
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(-1, 11);
        Assert.Empty(set.IncludedIntervals);
        Assert.Throws<InvalidOperationException>(() => set.GetLargestInterval());
    }

    [Fact]
    public void The_set_logs_its_intervals()
    {
        using var t = new TestHost();
        var set = new NumberSet(0, 10);
        set.ExcludeInterval(2.5f, 4);
        set.LogNumberSet();
        Assert.Equal(
            new[] { "--- NumberSet current state ---", " ---> (0, 2.5)", " ---> (4, 10)", "-------------------------------" },
            t.Messages(LogLevel.Info));
    }
}
