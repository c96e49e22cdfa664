/*
 * Checks helpers for vectors, transforms, rectangles, layer masks, types and random bools against
 * values worked out by hand. The scene tests open a TestHost before creating objects, and the
 * rectangle tests build theirs through Box, which places the lower-left corner at the given
 * coordinates. Expected overlaps and bounds can thus be read straight from the numbers passed in.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Orlick.Core.Extensions;

namespace Halvern.Tests.Framework.Core.Extensions;

public sealed class GeometryExtensionsTests
{
    [Fact]
    public void Vector_components_are_reordered_as_named()
    {
        var p = new Vector2(1, 2);
        var v = new Vector3(1, 2, 3);
        // The 2D y moves to z and the new y is 0, which lays the point on the ground plane.
        Assert.Equal(new Vector3(1, 0, 2), p.ToXZ());
        Assert.Equal(new Vector2(2, 1), p.YX());
        Assert.Equal(
            new[] { new Vector2(1, 2), new Vector2(1, 3), new Vector2(2, 1), new Vector2(2, 3), new Vector2(3, 1), new Vector2(3, 2) },
            new[] { v.XY(), v.XZ(), v.YX(), v.YZ(), v.ZX(), v.ZY() });
        Assert.Equal(
            new[] { new Vector3(1, 2, 3), new Vector3(1, 3, 2), new Vector3(2, 1, 3), new Vector3(2, 3, 1), new Vector3(3, 1, 2), new Vector3(3, 2, 1) },
            new[] { v.XYZ(), v.XZY(), v.YXZ(), v.YZX(), v.ZXY(), v.ZYX() });
    }

    [Fact]
    public void Descendants_are_visited_depth_first_in_child_order_without_the_root()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        new SceneObject("a1", a.Transform);
        new SceneObject("a2", a.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("b1", b.Transform);

        var visited = new List<string>();
        root.Transform.ForEachChildRec(c => visited.Add(c.SceneObject.Name));

        Assert.Equal(new[] { "a", "a1", "a2", "b", "b1" }, visited);
    }

    /// <summary>
    /// Sharing an edge is not an overlap: at x = 99 a strip one unit wide is common to both boxes,
    /// at x = 100 only the edge is. Both call directions are checked because the answer must not
    /// depend on which box is the source.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(99, 0, true)]
    [InlineData(100, 0, false)]
    [InlineData(0, -100, false)]
    [InlineData(-99, -99, true)]
    public void Rectangles_overlap_strictly(float x, float y, bool overlap)
    {
        using var t = new TestHost();
        var source = Box(0, 0, 100, 100);
        var target = Box(x, y, 100, 100);
        Assert.Equal(overlap, source.CheckOverlap(target));
        Assert.Equal(overlap, target.CheckOverlap(source));
    }

    [Fact]
    public void Overlap_uses_world_corners_but_the_rectangles_own_sizes()
    {
        using var t = new TestHost();
        var source = Box(0, 0, 100, 100);
        var scaled = Box(-250, 0, 100, 100);
        // Scaled by 3, the box spans -250 to 50 in the world, but its own width of 100 from the
        // same corner ends at -150, short of the source at 0.
        scaled.LocalScale = new Vector3(3, 3, 1);

        // In the world the scaled box reaches over the source, but the test sizes it by its own 100 × 100.
        Assert.False(scaled.CheckOverlap(source));
        // The argument multiplies the world size: 100 × 3 × 2 = 600 wide and 100 × 3 × 0.5 = 150
        // high, while the corner stays put.
        Assert.Equal(new Rect(0, 0, 100, 100), source.GetWorldRect(Vector2.One));
        Assert.Equal(new Rect(-250, 0, 600, 150), scaled.GetWorldRect(new Vector2(2, 0.5f)));
    }

    /// <summary>
    /// The unit square starts at the point's position: from -0.5 it reaches 0.5 and overlaps, from
    /// -1 it ends at 0 and only touches. The 10 × 10 size plays no part, or -1 would overlap too.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-0.5f, 50, true)]
    [InlineData(-1, 50, false)]
    [InlineData(100, 50, false)]
    [InlineData(99.5f, 99.5f, true)]
    public void A_centre_overlaps_as_a_unit_square(float x, float y, bool overlap)
    {
        using var t = new TestHost();
        var target = Box(0, 0, 100, 100);
        var point = Box(0, 0, 10, 10);
        point.Position = new Vector3(x, y, 0);
        Assert.Equal(overlap, point.CheckCenterOverlap(target));
    }

    [Fact]
    public void Relative_bounds_span_the_corners_in_the_other_space()
    {
        using var t = new TestHost();
        var frame = new SceneObject("frame").Transform;
        frame.Position = new Vector3(10, 20, 0);
        frame.LocalScale = new Vector3(2, 2, 1);
        var box = Box(30, 40, 100, 50);

        // Corners are moved into the frame's space by subtracting its position and dividing by its
        // scale: (30 - 10) / 2 = 10 and (130 - 10) / 2 = 60 in x, (40 - 20) / 2 = 10 and (90 - 20)
        // / 2 = 35 in y.
        var bounds = box.CalculateRelativeRectTransformBounds(frame);

        Assert.Equal(new Vector3(10, 10, 0), bounds.Min);
        Assert.Equal(new Vector3(60, 35, 0), bounds.Max);
    }

    [Fact]
    public void Layer_masks_wrap_layers_at_32()
    {
        var mask = new LayerMask(0b10);
        // A layer counts modulo 32, as C# int shifts do: 33 becomes 1, and -1 becomes 31, the sign
        // bit of the mask.
        Assert.True(LayerMaskExtensions.Contains(mask, 33));
        Assert.True(LayerMaskExtensions.Contains(mask, 1));
        Assert.False(LayerMaskExtensions.Contains(mask, 0));
        Assert.True(LayerMaskExtensions.Contains(new LayerMask(int.MinValue), -1));
        // FromInts builds a new mask from the listed layers alone, 0 and 35 mod 32 = 3; bits 1 and
        // 2 of the receiver are not carried over.
        Assert.Equal(new LayerMask(0b1001), new LayerMask(0b110).FromInts(0, 35));
    }

    [Fact]
    public void Types_are_the_same_or_derived()
    {
        Assert.True(typeof(RectTransform).IsSameOrSubclassOf(typeof(Transform)));
        Assert.True(typeof(Transform).IsSameOrSubclassOf(typeof(Transform)));
        Assert.False(typeof(Transform).IsSameOrSubclassOf(typeof(RectTransform)));
    }

    [Fact]
    public void Random_bools_follow_the_clamped_probability()
    {
        using var t = new TestHost();
        // The replica repeats the draws behind RandomBool, so seed, range and one draw per call
        // must all match, or the two sequences part. A draw lies between 0 and 1 inclusive,
        // because Next excludes its upper bound.
        var replica = new Random(1);
        float Draw() => replica.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        foreach (var probability in new[] { 0.5f, 0.1f, 0.9f, 0.5f })
        {
            for (var i = 0; i < 50; i++)
            {
                Assert.Equal(Draw() <= probability, BoolExtension.RandomBool(probability));
            }
        }

        for (var i = 0; i < 100; i++)
        {
            // No draw exceeds 1, so probabilities of 1 and above give true whatever is drawn.
            Assert.True(BoolExtension.RandomBool(1));
            Assert.True(BoolExtension.RandomBool(7));
            Assert.False(BoolExtension.RandomBool(-1));
        }
    }

    private static RectTransform Box(float x, float y, float width, float height)
    {
        var rect = SceneObject.CreateUI("box").RectTransform!;
        // A zero pivot makes the anchored position the lower-left corner, so the box covers x to x
        // + width and y to y + height.
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }
}
