/*
 * Checks which graphic a pointer ray finds first, given sibling order, sort order, groups, masks,
 * disabled or inactive objects and collapsed scales. A test builds canvases with UiKit and asks
 * FirstHit for the name of the front target at a point. Step is never called, so hit testing must
 * work from the present hierarchy and not from the last drawn frame.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    [Theory]
    [InlineData("none", "top")]
    [InlineData("group that lets rays through", "bottom")]
    [InlineData("group that blocks, below one that ignores it", "top")]
    [InlineData("not a raycast target", "bottom")]
    [InlineData("top moved first", "bottom")]
    [InlineData("canvas without raycaster", "bottom")]
    [InlineData("switched-off canvas", "bottom")]
    [InlineData("inactive", "bottom")]
    public void The_topmost_hit_testable_graphic_is_hit(string change, string expected)
    {
        using var t = new TestHost();
        var canvas = UiKit.Canvas();
        UiKit.Target("bottom", canvas, 0, 0, 200, 200);
        // The holder draws nothing itself; it gives the cases a parent to change. The tested point
        // (100, 100) lies inside both "top" and "bottom", so "bottom" is the answer whenever "top"
        // drops out.
        var holder = UiKit.Box("holder", canvas, 0, 0, 200, 200);
        var top = UiKit.Target("top", holder, 50, 50, 100, 100);
        switch (change)
        {
            case "group that lets rays through":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "group that blocks, below one that ignores it":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // With parent groups ignored, the holder's setting no longer reaches "top", and
                // its own group blocks rays.
                top.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "not a raycast target":
                top.SceneObject.GetComponent<Graphic>()!.RaycastTarget = false;
                break;
            case "top moved first":
                // Later siblings lie in front, so moving the holder first puts "bottom" over it.
                holder.SetAsFirstSibling();
                break;
            case "canvas without raycaster":
                // A nested canvas takes its graphics away from the outer raycaster, and without
                // one of its own they cannot be hit.
                holder.SceneObject.AddComponent<Canvas>();
                break;
            case "switched-off canvas":
                var nested = holder.SceneObject.AddComponent<Canvas>();
                // The raycaster is present, so only the disabled canvas can explain the miss.
                holder.SceneObject.AddComponent<CanvasRaycaster>();
                nested.Enabled = false;
                break;
            case "inactive":
                top.SceneObject.SetActive(false);
                break;
        }

        Assert.Equal(expected, FirstHit(t, new Vector2(100, 100)));
    }

    [Fact]
    public void Canvases_stack_by_sort_order_and_masks_clip_hits()
    {
        using var t = new TestHost();
        var upper = UiKit.Canvas("upper", sortOrder: 5);
        var lower = UiKit.Canvas("lower", sortOrder: 1);
        UiKit.Target("on lower", lower, 0, 0, 300, 300);
        var mask = UiKit.Box("mask", upper, 0, 0, 100, 100);
        mask.SceneObject.AddComponent<RectMask>();
        UiKit.Target("masked", mask, 0, 0, 300, 300);

        Assert.Equal("masked", FirstHit(t, new Vector2(50, 50)));
        // (150, 150) is inside the 300 × 300 "masked" graphic but outside its 100 × 100 mask, so
        // the ray passes to the lower canvas.
        Assert.Equal("on lower", FirstHit(t, new Vector2(150, 150)));
        // The list is in ascending sort order, back to front.
        Assert.Equal(new[] { "upper", "lower" }.Reverse(), t.Host.Ui.Canvases.Select(c => c.Name));

        lower.SceneObject.GetComponent<Canvas>()!.SortOrder = 9;
        // 9 now beats 5, and the new order counts at once.
        Assert.Equal("on lower", FirstHit(t, new Vector2(50, 50)));
    }

    [Fact]
    public void A_collapsed_depth_scale_still_hits_and_a_collapsed_width_does_not()
    {
        using var t = new TestHost();
        var box = UiKit.Target("box", UiKit.Canvas(), 0, 0, 100, 100);
        // A zero depth scale makes the 3D matrix impossible to invert, yet the box still covers
        // its full area on screen. Zero width leaves no area to hit.
        box.LocalScale = new Vector3(1, 1, 0);
        Assert.Equal("box", FirstHit(t, new Vector2(50, 50)));
        box.LocalScale = new Vector3(0, 1, 1);
        Assert.Null(FirstHit(t, new Vector2(50, 50)));
    }

    /// <summary>
    /// The front hit comes first in the list; null means that nothing was hit.
    /// </summary>
    private static string? FirstHit(TestHost t, Vector2 point)
    {
        var hits = new List<RaycastHit>();
        t.Host.Ui.Raycast(point, hits);
        return hits.Count > 0 ? hits[0].Target.Name : null;
    }
}
