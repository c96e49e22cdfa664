/*
 * Checks Int2's arithmetic, measures, conversions, index mapping, bounds checks and texts as plain
 * value comparisons. The random cell test alone needs a TestHost, since GetRandom draws from a
 * shared generator that has to match a replica with the same seed.
 */
using System.Numerics;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core.Utilities;

public sealed class Int2Tests
{
    [Fact]
    public void Named_constants_and_measures()
    {
        Assert.Equal(new[] { new Int2(0, 0), new Int2(-1, 0), new Int2(1, 0), new Int2(0, 1), new Int2(0, -1), new Int2(1, 1) },
            new[] { Int2.zero, Int2.left, Int2.right, Int2.up, Int2.down, Int2.one });
        var v = new Int2(3, -4);
        // The product of both components with its sign kept: 3 * -4 = -12.
        Assert.Equal(-12, v.amount);
        Assert.Equal(-12, v.GetAmount());
        Assert.Equal(5f, v.magnitute);
        Assert.Equal(25f, v.sqrMagnitude);
        Assert.Equal(new Int2(3, 4), v.Abs());
        Assert.Equal(new Int2(-3, 4), -v);
    }

    /// <summary>
    /// Zero is checked per component, so (5, 5) / (0, 1) gives (0, 5). Truncation makes -9 / 4
    /// equal -2, where flooring would give -3. int.MinValue / -1, which overflows in plain C#
    /// division, has to give int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(7, -7, 2, 2, 3, -3)]
    [InlineData(5, 5, 0, 1, 0, 5)]
    [InlineData(-9, 9, 4, -4, -2, -2)]
    [InlineData(int.MinValue, 6, -1, 3, int.MinValue, 2)]
    public void Division_truncates_toward_zero_and_a_zero_divisor_gives_zero(int ax, int ay, int bx, int by, int rx, int ry) =>
        Assert.Equal(new Int2(rx, ry), new Int2(ax, ay) / new Int2(bx, by));

    [Fact]
    public void Arithmetic_is_component_wise()
    {
        var a = new Int2(2, 3);
        var b = new Int2(5, -1);
        Assert.Equal(new Int2(7, 2), a + b);
        Assert.Equal(new Int2(-3, 4), a - b);
        Assert.Equal(new Int2(10, -3), a * b);
        Assert.Equal(new Int2(6, 9), a * 3);
        // Multiplying by a Vector2 gives a Vector2, so fractional factors are not cut off.
        Assert.Equal(new Vector2(1, 30), a * new Vector2(0.5f, 10));
    }

    [Fact]
    public void Converts_to_and_from_float_vectors()
    {
        Vector2 flat = new Int2(2, -3);
        Vector3 deep = new Int2(2, -3);
        Assert.Equal(new Vector2(2, -3), flat);
        Assert.Equal(new Vector3(2, -3, 0), deep);
        Assert.Equal(new Vector3(2, 0, -3), new Int2(2, -3).ToXZVector());
        // The cast truncates each component toward zero, so -2.9 becomes -2.
        Assert.Equal(new Int2(1, -2), (Int2)new Vector2(1.9f, -2.9f));
        // Z is dropped, whatever its value.
        Assert.Equal(new Int2(4, 0), (Int2)new Vector3(4.5f, 0.2f, 99f));
    }

    [Theory]
    [InlineData(7, 3, 9, 1, 2)]
    [InlineData(0, 3, 9, 0, 0)]
    [InlineData(-7, 3, 9, -1, -2)]
    [InlineData(7, 0, 9, 7, 0)]
    public void Index_conversions(int value, int sizeX, int sizeY, int x, int y)
    {
        var size = new Int2(sizeX, sizeY);
        var cell = Int2.FromInt(value, size);
        // Index 7 at width 3 is x = 7 % 3 = 1 and y = 7 / 3 = 2, and back 1 + 2 * 3 = 7. Negative
        // indexes keep their sign in both parts. Zero width gives (7, 0) instead of a division
        // error.
        Assert.Equal(new Int2(x, y), cell);
        if (sizeX != 0)
        {
            Assert.Equal(value, cell.ToInt(size));
            // The width alone is enough for the way back.
            Assert.Equal(value, cell.ToInt(sizeX));
        }
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 0, false)]
    [InlineData(0, 4, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    public void Bounds_checks_compare_without_raising(int x, int y, bool inside)
    {
        var cell = new Int2(x, y);
        // The upper bound is exclusive: with size (3, 4), x = 3 and y = 4 are outside.
        Assert.Equal(inside, cell.CheckIfInBounds(new Int2(3, 4)));
        // For an array, the first dimension limits x and the second limits y.
        Assert.Equal(inside, cell.CheckIfInBounds(new int[3, 4]));
    }

    [Fact]
    public void Equality_and_texts()
    {
        Assert.True(new Int2(1, 2) == new Int2(1, 2));
        Assert.True(new Int2(1, 2) != new Int2(2, 1));
        Assert.Equal(new Int2(1, 2).GetHashCode(), new Int2(1, 2).GetHashCode());
        Assert.Equal("(<color=red><b>-1</b></color>:<color=#00db03><b>2</b></color>)", new Int2(-1, 2).ToString());
        Assert.Equal("(-1:2)", new Int2(-1, 2).ToStringRaw());
    }

    [Fact]
    public void A_random_cell_draws_x_then_y_from_the_shared_generator()
    {
        using var t = new TestHost();
        // The seed has to equal that of the host's generator, and the replica must draw in the
        // same order: swapping x and y would shift the sequence. Upper limits are exclusive, so x
        // is 0 to 4 and y is 0 to 6.
        var replica = new Random(1);
        for (var i = 0; i < 20; i++)
        {
            var expectedX = replica.Next(0, 5);
            var expectedY = replica.Next(0, 7);
            Assert.Equal(new Int2(expectedX, expectedY), new Int2(5, 7).GetRandom());
        }
    }
}
