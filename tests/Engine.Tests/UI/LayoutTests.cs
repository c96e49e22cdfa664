/*
 * Checks where canvases, layout groups and fitters put their rectangles, with expected positions
 * worked out by hand from padding, spacing and child sizes. Each test builds a tree with UiKit,
 * sets the layout properties and steps a frame, because changes are laid out during the step
 * unless UiLayout.RebuildNow forces it. Results are read through the rectangles' Size and the Left
 * and Top helpers, measured from the bottom-left corner.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The factors fit a reference of 1080 by 1920. Match 0 takes the width ratio (540 / 1080 =
    /// 0.5) and match 1 the height ratio (2400 / 1920 = 1.25). In between they blend geometrically:
    /// ratios 2 and 1 at 0.5 give the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(2160, 1920, 0.5f, 1.41421354f)]
    public void A_root_canvas_covers_the_screen_at_the_scaler_factor(int width, int height, float match, float factor)
    {
        using var t = new TestHost();
        t.Host.SetScreenSize(width, height);
        var canvas = UiKit.Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>().Match = match;
        t.Step();

        Assert.Equal(factor, canvas.SceneObject.GetComponent<Canvas>()!.ScaleFactor, 4);
        // The canvas is measured in its own units, so a 540 pixel screen at factor 0.5 is 1080
        // units wide.
        Assert.Equal(width / factor, canvas.Size.X, 2);
        Assert.Equal(height / factor, canvas.Size.Y, 2);
        var corner = UiKit.Box("corner", canvas, 0, 0, 10, 10);
        // Pinned by anchors and pivot to the upper right of the canvas, the box must have its
        // upper-right corner, index 2, on the last screen pixel in both directions.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.AnchoredPosition = Vector2.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        Assert.Equal(width, corners[2].X, 2);
        Assert.Equal(height, corners[2].Y, 2);
    }

    [Fact]
    public void A_canvas_seen_through_a_camera_covers_its_view_for_drawing_and_hits()
    {
        using var t = new TestHost();
        var eye = new SceneObject("ui camera");
        eye.Transform.Position = new Vector3(100, 50, -10);
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 10;
        var canvas = UiKit.Canvas();
        canvas.SceneObject.GetComponent<Canvas>()!.Camera = camera;
        var box = UiKit.Target("box", canvas, 540, 960, 100, 100);
        t.Step();

        var hits = new List<Engine.Input.RaycastHit>();
        // The middle of the 100 by 100 box that starts at (540, 960). Without a scaler one canvas
        // unit is one pixel, so the canvas position serves as the screen point.
        t.Host.Ui.Raycast(new Vector2(590, 1010), hits);
        Assert.Equal("box", hits.Single().Target.Name);
        // Seen through a camera, the canvas lies in the world, so ScreenMin gives world
        // coordinates here and is compared with the camera's own conversion.
        var world = camera.ScreenToWorldPoint(new Vector3(540, 960, 0));
        Assert.Equal(world.X, UiKit.ScreenMin(box).X, 2);
        Assert.Equal(world.Y, UiKit.ScreenMin(box).Y, 2);
        var quad = ((RecordingRenderer)t.Host.Renderer).Commands.ToArray().Last(c => c.Kind == DrawCommandKind.Quad);
        Assert.Equal(camera.WorldToScreen, quad.View);
        // The transform alone ends in world space; the view matrix recorded with the quad takes it
        // to pixels, back to 590.
        Assert.Equal(590f, Vector3.Transform(quad.Transform.Translation, quad.View).X, 2);
    }

    /// <summary>
    /// The row's content is 30 + 10 + 50 + 10 + 70 = 170 wide. Left alignment starts at the left
    /// padding of 10, right alignment at 400 - 20 - 170 = 210, and centring puts half of the 200
    /// left over in front: 10 + 100 = 110.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.TopLeft, 10, 50, 110)]
    [InlineData(UiAlignment.Center, 110, 150, 210)]
    [InlineData(UiAlignment.BottomRight, 210, 250, 310)]
    public void A_horizontal_layout_lines_children_up_with_padding_spacing_and_alignment(UiAlignment alignment, float x0, float x1, float x2)
    {
        using var t = new TestHost();
        var row = UiKit.Box("row", UiKit.Canvas(), 0, 0, 400, 100);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Padding = new Padding(10, 20, 5, 15);
        layout.Spacing = 10;
        layout.ChildAlignment = alignment;
        var a = UiKit.Box("a", row, 0, 0, 30, 20);
        var b = UiKit.Box("b", row, 0, 0, 50, 40);
        var c = UiKit.Box("c", row, 0, 0, 70, 80);
        t.Step();

        Assert.Equal(new[] { x0, x1, x2 }, new[] { Left(a), Left(b), Left(c) });
        var top = 100 - 5f;
        // Across the row each child is aligned by itself between 15 and 95, the space inside the
        // padding. Centred on 55, heights of 20, 40 and 80 have their tops at 65, 75 and 95; at
        // the bottom they reach 15 plus their height.
        var expectedTop = alignment switch
        {
            UiAlignment.TopLeft => new[] { top, top, top },
            UiAlignment.Center => new[] { 65f, 75f, 95f },
            _ => new[] { 35f, 55f, 95f },
        };
        Assert.Equal(expectedTop, new[] { Top(a), Top(b), Top(c) });
    }

    [Fact]
    public void A_vertical_layout_controlling_and_expanding_shares_the_height_and_fills_the_width()
    {
        using var t = new TestHost();
        var column = UiKit.Box("column", UiKit.Canvas(), 0, 0, 200, 300);
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.Padding = Padding.All(10);
        layout.ControlChildWidth = layout.ControlChildHeight = true;
        layout.ExpandChildWidth = layout.ExpandChildHeight = true;
        var a = UiKit.Box("a", column, 0, 0, 5, 5);
        var b = UiKit.Box("b", column, 0, 0, 5, 5);
        t.Step();

        // Padding leaves 180 by 280. Less the spacing of 10, two children share 270, so 135 each,
        // and their own size of 5 plays no part.
        Assert.Equal(new Vector2(180, 135), a.Size);
        Assert.Equal(new Vector2(180, 135), b.Size);
        Assert.Equal(290f, Top(a));
        Assert.Equal(145f, Top(b));
        Assert.Equal(10f, Left(b));
    }

    /// <summary>
    /// Five cells: a fixed count of 2 columns needs 3 rows, and 2 rows need 3 columns. Flexible
    /// ignores the count and takes what fits: 3 cells and their gaps use 320 of the 340 units
    /// inside the padding, a fourth would need 430.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 3, 2)]
    [InlineData(GridConstraint.Flexible, 3, 2)]
    public void A_grid_fills_rows_of_cells_and_a_fitter_gives_it_its_height(GridConstraint constraint, int columns, int rows)
    {
        using var t = new TestHost();
        var grid = UiKit.Box("grid", UiKit.Canvas(), 0, 0, 350, 10);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 20);
        layout.Padding = Padding.All(5);
        layout.Constraint = constraint;
        layout.ConstraintCount = 2;
        grid.SceneObject.AddComponent<ContentFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UiKit.Box("c" + i, grid, 0, 0, 1, 1)).ToArray();
        t.Step();

        // Padding, rows and the gaps between them: 130 for two rows, 200 for three. The fitter
        // replaces the height of 10 the grid was built with.
        Assert.Equal(10 + (rows * 50) + ((rows - 1) * 20), grid.Size.Y);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Size));
        Assert.Equal(5f, Left(cells[0]));
        Assert.Equal(5f + 110, Left(cells[1]));
        Assert.Equal(5f + (110 * (columns - 1)), Left(cells[columns - 1]));
        // The first cell of the second row is one cell and one gap lower, 50 + 20.
        Assert.Equal(Top(cells[0]) - 70, Top(cells[columns]));
    }

    [Fact]
    public void A_fitter_sizes_nested_layouts_to_their_content()
    {
        using var t = new TestHost();
        var column = UiKit.Box("column", UiKit.Canvas(), 0, 0, 10, 10);
        var outer = column.SceneObject.AddComponent<VerticalLayout>();
        outer.Spacing = 5;
        outer.ControlChildWidth = outer.ControlChildHeight = true;
        var fitter = column.SceneObject.AddComponent<ContentFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 2; i++)
        {
            // The rows start with no size, so whatever they end up with has to come from their own
            // layout: 40 or 60 plus 4 of padding across, 30 plus 4 down.
            var row = UiKit.Box("row" + i, column, 0, 0, 0, 0);
            var inner = row.SceneObject.AddComponent<HorizontalLayout>();
            inner.Padding = Padding.All(2);
            UiKit.Box("x", row, 0, 0, 40 + (i * 20), 30);
        }

        t.Step();
        // The widest row sets the width and the heights add up with the spacing. The first row
        // stays at 44 because the column controls its children's size without expanding them.
        Assert.Equal(new Vector2(64, 34 + 5 + 34), column.Size);
        Assert.Equal(new Vector2(44, 34), column.GetChild(0).SceneObject.RectTransform!.Size);
        Assert.Equal(new Vector2(64, 34), column.GetChild(1).SceneObject.RectTransform!.Size);
    }

    [Fact]
    public void Layout_follows_added_switched_and_resized_children_and_a_rebuild_can_be_forced()
    {
        using var t = new TestHost();
        var column = UiKit.Box("column", UiKit.Canvas(), 0, 0, 100, 1000);
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        var a = UiKit.Box("a", column, 0, 0, 100, 100);
        var b = UiKit.Box("b", column, 0, 0, 100, 100);
        t.Step();
        Assert.Equal(900f, Top(b));

        a.SceneObject.SetActive(false);
        t.Step();
        // An inactive child takes up no space, so b moves to the top.
        Assert.Equal(1000f, Top(b));

        a.SceneObject.SetActive(true);
        a.SizeDelta = new Vector2(100, 300);
        // The rebuild takes effect at once, without a frame: a is now 300 high, so b starts at
        // 700.
        UiLayout.RebuildNow(column);
        Assert.Equal(700f, Top(b));

        // While the layout is off, neither a new child nor a new order moves anything. Turning it
        // on again applies both, and b, now first, goes to the top.
        layout.Enabled = false;
        UiKit.Box("c", column, 0, 0, 100, 100);
        b.SetAsFirstSibling();
        t.Step();
        Assert.Equal(700f, Top(b));

        layout.Enabled = true;
        t.Step();
        Assert.Equal(1000f, Top(b));
    }

    private static float Left(RectTransform r) => UiKit.ScreenMin(r).X;

    /// <summary>
    /// Adds the height in canvas units to a position in pixels, which holds while the canvas has no
    /// scaler and one unit is one pixel.
    /// </summary>
    private static float Top(RectTransform r) => UiKit.ScreenMin(r).Y + r.Size.Y;
}
