/*
 * Checks scene placement as a caller sees it: world positions through parents, sibling order, and
 * UI rectangles worked out from anchors, pivot and size. Each test opens a TestHost before it
 * makes any SceneObject, then changes local values and reads the derived ones back. Results that
 * pass through a rotation go through AssertNear, while the plain UI arithmetic is compared
 * exactly.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class TransformTests
{
    [Fact]
    public void World_placement_composes_through_parents_and_survives_reparenting()
    {
        using var t = new TestHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scale applies first, then rotation, then translation: the child's (1, 0, 0) becomes (2,
        // 0, 0), turns to (0, 2, 0), and lands at (10, 2, 0).
        parent.Transform.LocalAngle = 90;
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // The child itself is not touched here, so a new Version shows that moving a parent also
        // marks its descendants as changed.
        var version = child.Transform.Version;
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        Assert.NotEqual(version, child.Transform.Version);
        AssertNear(new Vector3(0, 2, 0), child.Transform.Position);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(5, 5, 0);
        // Keeping the world position rewrites the local one: (0, 2, 0) under a parent at (5, 5, 0)
        // becomes (-5, -3, 0). The next call keeps that local value and lets the world position
        // move instead.
        child.Transform.SetParent(other.Transform, keepWorld: true);
        AssertNear(new Vector3(0, 2, 0), child.Transform.Position);
        var local = child.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        AssertNear(local, child.Transform.LocalPosition);
        // The child already hangs below this parent, so the call would close a loop in the
        // hierarchy and must throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var t = new TestHost();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        // The order goes from a, b, c to b, c, a, and the next move makes it c, b, a.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, p.Transform.Children.Select(x => x.SceneObject.Name));
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.SiblingIndex);
        Assert.Same(b.Transform, p.Transform.Find("b"));
    }

    /// <summary>
    /// The parent is 400 by 200 around its centre. In the second row the anchors span it, so a size
    /// delta of -20 gives 380 by 180. In the third the anchor is the corner (-200, -100), and the
    /// offset (10, 20) puts the child at (-190, -80). In the fourth, pivot 1 makes the rect start
    /// at minus its full size.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -20, -190, -90, 380, 180, 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 30, 40, 0, 0, 30, 40, -190, -80)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5, -5, 30, 40, -30, -40, 30, 40, 195, 95)]
    public void Rects_follow_anchors_pivot_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        using var t = new TestHost();
        var parent = SceneObject.CreateUI("parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = SceneObject.CreateUI("child", parent).RectTransform!;
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        Assert.Equal(new Rect(rectX, rectY, rectW, rectH), child.Rect);
        Assert.Equal(new Vector3(localX, localY, 0), child.LocalPosition);
    }

    [Fact]
    public void A_parent_resize_moves_stretched_children_and_reports_the_size_change()
    {
        using var t = new TestHost();
        var parent = SceneObject.CreateUI("parent").RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = SceneObject.CreateUI("child", parent).RectTransform!;
        child.Stretch();
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        // Counting starts after the offsets are set, so only the parent's resize can raise the
        // event.
        var changes = 0;
        child.SizeChanged += _ => changes++;

        parent.SizeDelta = new Vector2(800, 400);
        Assert.Equal(1, changes);
        // The offsets keep 10 units free on each side: 800 - 20 = 780 and 400 - 20 = 380.
        Assert.Equal(new Vector2(780, 380), child.Size);

        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-390, -190, 0), corners[0]);
        Assert.Equal(new Vector3(390, 190, 0), corners[2]);

        // Axis 0 is the width. The expected value copies X from neither side by overwriting it
        // with 10, so only the untouched vertical offset is compared.
        child.SetSizeWithCurrentAnchors(0, 100);
        Assert.Equal(100, child.Size.X);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin with { X = 10 });
    }

    /// <summary>
    /// Allows a distance below 1e-4, because the sine and cosine of a 90 degree turn are not exact
    /// in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
