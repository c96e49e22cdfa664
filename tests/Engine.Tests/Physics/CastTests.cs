/*
 * Checks the 2D physics queries: line casts, circle casts and point overlaps against circles,
 * boxes and polygons. Each test starts a TestHost, places colliders with Circle and Box, and
 * queries the host's physics directly, mostly without a step in between. Queries that take a
 * buffer fill it nearest first and return the number of hits; the shorter forms return a yes or
 * no, or a single collider. Expected distances follow from the shapes' geometry.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class CastTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the buffer is not shared between tests. Within
    /// a test a later query overwrites earlier hits, and only entries below the returned count
    /// belong to it.
    /// </summary>
    private readonly Hit2D[] _hits = new Hit2D[16];

    [Fact]
    public void Line_cast_orders_hits_by_distance_and_reports_entry_points()
    {
        using var t = new TestHost();
        // Created out of order, so the sorted result can't come from the order of creation. With
        // radius 0.5 the circles at 2, 5 and 8 are entered at 1.5, 4.5 and 7.5, while "aside"
        // reaches down only to y 2.5 and is missed.
        var far = Circle("far", new Vector2(8, 0));
        var near = Circle("near", new Vector2(2, 0));
        var middle = Circle("middle", new Vector2(5, 0));
        Circle("aside", new Vector2(5, 3));

        var count = t.Host.Physics.LineCast(Vector2.Zero, new Vector2(10, 0), _hits, LayerMask.Everything);

        Assert.Equal(3, count);
        Assert.Equal([near, middle, far], _hits[..3].Select(h => (Collider2D)h.Collider));
        Assert.Equal([1.5f, 4.5f, 7.5f], _hits[..3].Select(h => h.Distance));
        Assert.Equal(new Vector2(1.5f, 0), _hits[0].Point);
        Assert.Equal(-Vector2.UnitX, _hits[0].Normal);
        // Fraction is the distance over the length of the line: 1.5 / 10.
        Assert.Equal(0.15f, _hits[0].Fraction, 5);
    }

    [Fact]
    public void A_collider_holding_the_start_is_the_first_hit_at_distance_zero()
    {
        using var t = new TestHost();
        var ahead = Circle("ahead", new Vector2(3, 0));
        var start = Box("start", Vector2.Zero, new Vector2(2, 2));

        var count = t.Host.Physics.LineCast(Vector2.Zero, new Vector2(5, 0), _hits, LayerMask.Everything);
        // Writes from index 8 on, so the line cast's hits at the front stay intact for the
        // asserts. The swept circle starts inside the box too, and the circle ahead is the second
        // hit.
        var circleCount = t.Host.Physics.CircleCast(Vector2.Zero, 0.2f, Vector2.UnitX, 5, _hits.AsSpan(8), LayerMask.Everything);

        Assert.Equal(2, count);
        Assert.Same(start, _hits[0].Collider);
        Assert.Equal(0, _hits[0].Distance);
        Assert.Same(ahead, _hits[1].Collider);
        Assert.Equal(2, circleCount);
        Assert.Same(start, _hits[8].Collider);
        Assert.Equal(0, _hits[8].Distance);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: 1 &lt;&lt; 3 finds layer 3 and 1 &lt;&lt; 4 does not,
    /// -1 has all bits set and 0 has none. The layer is set after the collider was created, so
    /// queries must see the change.
    /// </summary>
    [Theory]
    [InlineData(3, 1 << 3, true)]
    [InlineData(3, 1 << 4, false)]
    [InlineData(0, -1, true)]
    [InlineData(5, (1 << 4) | (1 << 5), true)]
    [InlineData(2, 0, false)]
    public void Layer_masks_select_colliders_by_their_object_layer(int layer, int mask, bool expected)
    {
        using var t = new TestHost();
        var c = Circle("c", new Vector2(2, 0));
        c.SceneObject.Layer = layer;

        Assert.Equal(expected, t.Host.Physics.LineCast(Vector2.Zero, new Vector2(4, 0), mask));
        Assert.Equal(expected, t.Host.Physics.OverlapPoint(new Vector2(2, 0), mask) != null);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_found_until_switched_back_on()
    {
        using var t = new TestHost();
        var disabled = Circle("disabled", new Vector2(2, 0));
        var hidden = Circle("hidden", new Vector2(4, 0));
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);

        Assert.False(t.Host.Physics.LineCast(Vector2.Zero, new Vector2(6, 0), LayerMask.Everything));

        disabled.Enabled = true;
        hidden.SceneObject.SetActive(true);
        Assert.Equal(2, t.Host.Physics.LineCast(Vector2.Zero, new Vector2(6, 0), _hits, LayerMask.Everything));

        hidden.SceneObject.Destroy();
        // Destroy is followed by a step before the count is checked, unlike the switches above,
        // which need none.
        t.Step();
        Assert.Equal(1, t.Host.Physics.LineCast(Vector2.Zero, new Vector2(6, 0), _hits, LayerMask.Everything));
    }

    [Fact]
    public void Radius_offset_and_transform_changes_take_effect_at_the_next_query()
    {
        using var t = new TestHost();
        // The circle's lowest point is y 0.5, so a line along y 0 misses it. Each change below
        // makes a query succeed or fail with no step in between.
        var c = Circle("c", new Vector2(0, 1));
        Assert.False(t.Host.Physics.LineCast(new Vector2(-5, 0), new Vector2(5, 0), LayerMask.Everything));

        c.Radius = 1.5f;
        Assert.True(t.Host.Physics.LineCast(new Vector2(-5, 0), new Vector2(5, 0), LayerMask.Everything));

        c.Radius = 0.5f;
        // Only x is stretched, yet the line along y 0 is now hit: the circle stays round and its
        // radius becomes 0.5 * 3 = 1.5, reaching down to y -0.5.
        c.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.True(t.Host.Physics.LineCast(new Vector2(-5, 0), new Vector2(5, 0), LayerMask.Everything));

        c.Transform.LocalScale = Vector3.One;
        // The offset moves the centre from (0, 1) to the origin.
        c.Offset = new Vector2(0, -1);
        Assert.Same(c, t.Host.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything));

        // Moves the parent, not the collider's own object, to check that a change higher up the
        // hierarchy carries the shape along to (10, 0).
        c.Transform.Parent!.LocalPosition = new Vector3(10, 0, 0);
        Assert.Null(t.Host.Physics.OverlapPoint(Vector2.Zero, LayerMask.Everything));
        Assert.Same(c, t.Host.Physics.OverlapPoint(new Vector2(10, 0), LayerMask.Everything));
    }

    [Fact]
    public void Circle_cast_widens_the_line_and_reports_the_travel_until_contact()
    {
        using var t = new TestHost();
        var onLine = Circle("onLine", new Vector2(6, 0));
        // Its lowest point is y 0.35, so the thin line passes below it, while a circle of radius
        // 0.5 touches it.
        var offLine = Circle("offLine", new Vector2(3, 0.6f), 0.25f);
        var box = Box("box", new Vector2(9, -0.7f), new Vector2(1, 1));
        Circle("tooFar", new Vector2(4, 2));

        var thin = t.Host.Physics.LineCast(Vector2.Zero, new Vector2(10, 0), _hits, LayerMask.Everything);
        // The direction has length 7, but distances must not be scaled by it: the circle at x 6 is
        // met after 6 - 0.5 - 0.5 = 5 units of travel.
        var wide = t.Host.Physics.CircleCast(Vector2.Zero, 0.5f, Vector2.UnitX * 7, 10, _hits, LayerMask.Everything);

        Assert.Equal(1, thin);
        Assert.Equal(3, wide);
        Assert.Same(offLine, _hits[0].Collider);
        Assert.Same(onLine, _hits[1].Collider);
        Assert.Same(box, _hits[2].Collider);
        Assert.Equal(5f, _hits[1].Distance, 4);
        // Point is where the shapes touch, not the centre of the moving circle, which is at x 5 by
        // then.
        Assert.Equal(new Vector2(5.5f, 0), _hits[1].Point);
        // The box's corner is met first: the circle's centre is then 0.5 from (8.5, -0.2).
        Assert.Equal(8.5f - MathF.Sqrt(0.21f), _hits[2].Distance, 4);
        Assert.Equal(8.5f, _hits[2].Point.X, 4);
        Assert.Equal(-0.2f, _hits[2].Point.Y, 4);
    }

    [Fact]
    public void Concave_polygons_are_hit_only_where_they_have_area()
    {
        using var t = new TestHost();
        var u = new SceneObject("u").AddComponent<PolygonCollider2D>();
        // A U shape: the gap between x 1 and 2 is open above y 1. A test against the bounding box
        // or convex hull would wrongly report the point (1.5, 2) and the line that stops at y 1.5.
        u.SetPoints([new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)]);

        Assert.Null(t.Host.Physics.OverlapPoint(new Vector2(1.5f, 2), LayerMask.Everything));
        Assert.Same(u, t.Host.Physics.OverlapPoint(new Vector2(0.5f, 2), LayerMask.Everything));
        Assert.False(t.Host.Physics.LineCast(new Vector2(1.5f, 5), new Vector2(1.5f, 1.5f), LayerMask.Everything));
        Assert.Equal(1, t.Host.Physics.LineCast(new Vector2(1.5f, 5), new Vector2(1.5f, 0), _hits, LayerMask.Everything));
        // The longer line meets the floor of the gap at y 1, 4 units below its start at y 5, with
        // the normal facing up.
        Assert.Equal(4, _hits[0].Distance, 4);
        Assert.Equal(Vector2.UnitY, _hits[0].Normal);
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_object()
    {
        using var t = new TestHost();
        var box = Box("box", Vector2.Zero, new Vector2(4, 0.2f));
        // The angle is in degrees: the box, 4 wide, now reaches from y -2 to 2 and only 0.1 to
        // each side.
        box.Transform.LocalAngle = 90;

        Assert.Same(box, t.Host.Physics.OverlapPoint(new Vector2(0, 1.9f), LayerMask.Everything));
        Assert.Null(t.Host.Physics.OverlapPoint(new Vector2(1.9f, 0), LayerMask.Everything));

        // Scale works along the box's own x axis, which now points up, so it reaches y 4.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.Same(box, t.Host.Physics.OverlapPoint(new Vector2(0, 3.9f), LayerMask.Everything));
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits()
    {
        using var t = new TestHost();
        // Runs from the farthest circle to the nearest, so a buffer that kept the first three it
        // came across would fail. The count is limited to the buffer's length although the line
        // meets ten.
        for (var i = 9; i >= 0; i--)
        {
            Circle("c" + i, new Vector2(2 + (i * 2), 0), 0.25f);
        }

        var few = new Hit2D[3];
        var count = t.Host.Physics.LineCast(Vector2.Zero, new Vector2(30, 0), few, LayerMask.Everything);

        Assert.Equal(3, count);
        Assert.Equal(["c0", "c1", "c2"], few.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Queries_over_hundreds_of_colliders_allocate_nothing()
    {
        using var t = new TestHost();
        for (var i = 0; i < 400; i++)
        {
            // A 20 by 20 grid with spacing 1; the integer division gives the row.
            Circle("c" + i, new Vector2(i % 20, i / 20), 0.3f);
        }

        var overlaps = new Collider2D[8];
        var physics = t.Host.Physics;
        // Every query once before measuring, so first-call set-up is not counted.
        physics.LineCast(new Vector2(-1, 0), new Vector2(21, 19), _hits, LayerMask.Everything);
        physics.CircleCast(Vector2.Zero, 0.2f, Vector2.One, 30, _hits, LayerMask.Everything);
        physics.LineCast(Vector2.Zero, new Vector2(5, 5), LayerMask.Everything);
        physics.OverlapPoint(new Vector2(3, 3), overlaps, LayerMask.Everything);
        // Counts this thread's allocations only, so tests running in parallel don't disturb it.
        // Nothing but the queries may run before the second reading, as asserts or LINQ would
        // allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            physics.LineCast(new Vector2(-1, i % 20), new Vector2(21, 19 - (i % 20)), _hits, LayerMask.Everything);
            physics.CircleCast(Vector2.Zero, 0.2f, Vector2.One, 30, _hits, LayerMask.Everything);
            physics.LineCast(Vector2.Zero, new Vector2(5, 5), LayerMask.Everything);
            physics.OverlapPoint(new Vector2(3, 3), overlaps, LayerMask.Everything);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Puts the circle under a parent of its own at the origin, so that its local position equals
    /// its world position until a test moves the parent.
    /// </summary>
    private static CircleCollider2D Circle(string name, Vector2 at, float radius = 0.5f)
    {
        var parent = new SceneObject(name + "Parent");
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// Size is the full width and height, centred on the position: (2, 2) at the origin covers -1
    /// to 1 on both axes.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }
}
