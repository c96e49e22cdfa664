/*
 * Guards the rule that a settled screen, and a list being dragged, cause no managed allocation per
 * frame. One test builds a scrolling list of 70 rows with buttons, wrapped labels and bars, lets
 * it warm up, then compares the thread's allocated bytes before and after many frames. The count
 * covers the current thread alone, so the frames have to run on it.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    // Three drawn elements per row: 210 in all, besides the viewport.
    private const int Rows = 70;

    [Fact]
    public void Laying_out_and_drawing_a_steady_200_element_screen_allocates_nothing()
    {
        using var t = new TestHost();
        var canvas = UiKit.Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var viewport = UiKit.Target("viewport", canvas, 0, 0, 1080, 1600);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = UiKit.Box("content", viewport, 0, 0, 1080, 0);
        // Hung from the viewport's top-left corner, so the list grows downwards when the fitter
        // sets its height.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var column = content.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 8;
        column.ControlChildWidth = column.ExpandChildWidth = true;
        content.SceneObject.AddComponent<ContentFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < Rows; i++)
        {
            var row = UiKit.Target("row" + i, content, 0, 0, 1080, 120);
            var image = row.SceneObject.GetComponent<Image>()!;
            image.CornerRadius = 24;
            row.SceneObject.AddComponent<Button>().TargetGraphic = image;
            var label = UiKit.Text("label", row, 700, 100, $"Row <b>{i}</b> <color=#FFCC00>gold</color> and a longer tail that wraps", 32);
            label.AutoSize = true;
            var bar = UiKit.Target("bar", row, 720, 20, 300, 30).SceneObject.GetComponent<Image>()!;
            bar.Mode = ImageMode.Filled;
            bar.FillAmount = (float)i / Rows;
        }

        // The first frames build layouts, glyphs and buffers and may allocate; they stay outside
        // the count.
        t.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the list really was laid out: 70 * 128 - 8 = 8952, with no gap after the last
        // row.
        Assert.Equal((Rows * (120 + 8)) - 8, content.Size.Y);

        // Dragging the list moves it without laying it out again, also without allocating
        // (after a first drag has run every code path once).
        Drag(t, 10);
        // Gives any motion left from the first drag time to end before the start position is read.
        t.Step(60);
        var start = content.AnchoredPosition.Y;
        before = GC.GetAllocatedBytesForCurrentThread();
        Drag(t, 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The pointer travels 60 * 5 = 300 pixels; asking for 200 leaves slack for the part that
        // does not move the list.
        Assert.True(content.AnchoredPosition.Y > start + 200);
    }

    /// <summary>
    /// Presses, moves up 5 pixels a frame and releases, with a step after each event so that the UI
    /// sees them in separate frames.
    /// </summary>
    private static void Drag(TestHost t, int frames)
    {
        var at = new Vector2(500, 400);
        t.Host.Input.PointerDown(at, 1);
        t.Step();
        for (var i = 0; i < frames; i++)
        {
            at.Y += 5;
            t.Host.Input.PointerMove(at, 1);
            t.Step();
        }

        t.Host.Input.PointerUp(at, 1);
        t.Step();
    }
}
