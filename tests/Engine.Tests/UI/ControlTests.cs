/*
 * Drives buttons, toggles, sliders and scroll views through simulated pointer, wheel and key
 * input, and checks their state, events and layout. A test creates a TestHost, builds controls on
 * a canvas with UiKit, queues input on the host and calls Step so that the input is processed. Tap
 * and Drag wrap the common gestures: Tap fits into one frame, while Drag spreads its moves over
 * several so that a scroll view can gain speed. ScrollScene builds the viewport, content and
 * button that the drag and tap tests share.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_button_clicks_while_interactable_and_shows_its_state()
    {
        using var t = new TestHost();
        var rect = UiKit.Target("button", UiKit.Canvas(), 0, 0, 200, 100);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = rect.SceneObject.GetComponent<Image>();
        var look = button.Look!;
        var clicks = 0;
        using var _ = button.Clicked.Subscribe(_ => clicks++);
        var input = t.Host.Input;

        input.PointerDown(new Vector2(50, 50), 1);
        t.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(look.PressedColor, button.TargetGraphic!.Color);
        input.PointerUp(new Vector2(50, 50), 1);
        t.Step();
        Assert.Equal(1, clicks);
        // Releasing over the button both clicks it and leaves it selected, which is what lets the
        // Enter key reach it further down.
        Assert.Equal(SelectionState.Selected, button.State);

        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The state and tint are read before any Step: a change on the group must reach the button
        // at once.
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(look.DisabledColor, button.TargetGraphic.Color);
        // Neither pointer nor key may click a disabled button, so the count stays at 1.
        Tap(t, new Vector2(50, 50));
        input.Key(Keys.Enter);
        t.Step();
        Assert.Equal(1, clicks);

        group.Interactable = true;
        // No new tap comes first, so this click also shows that the button kept its selection
        // while it was disabled.
        input.Key(Keys.Enter);
        t.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var t = new TestHost();
        var rect = UiKit.Target("toggle", UiKit.Canvas(), 0, 0, 100, 100);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        var check = UiKit.Target("check", rect, 10, 10, 20, 20).SceneObject.GetComponent<Image>()!;
        toggle.Checkmark = check;
        var values = new List<bool>();
        using var _ = toggle.ValueChanged.Subscribe(values.Add);
        // The toggle starts off, and assigning the checkmark is enough to hide it.
        Assert.False(check.Enabled);

        // (80, 80) lies outside the checkmark, which spans 10 to 30, so the hit lands on the
        // toggle's own graphic.
        Tap(t, new Vector2(80, 80));
        Tap(t, new Vector2(80, 80));
        Tap(t, new Vector2(80, 80));
        // Changes the value and hides the checkmark but raises no event, so the list keeps just
        // the three taps.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { true, false, true }, values);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_and_reports_changes()
    {
        using var t = new TestHost();
        var rect = UiKit.Target("slider", UiKit.Canvas(), 100, 0, 400, 40);
        var slider = rect.SceneObject.AddComponent<Slider>();
        var fill = UiKit.Box("fill", rect, 0, 0, 0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        slider.FillRect = fill;
        slider.Min = 10;
        slider.Max = 20;
        var values = new List<float>();
        // Subscribed after Min and Max are set, so the list can hold no change caused by the
        // setup.
        using var _ = slider.ValueChanged.Subscribe(values.Add);
        var input = t.Host.Input;

        // The slider spans x = 100 to 500 and values 10 to 20. A pointer at 200 is a quarter
        // along, giving 12.5; 400 gives 17.5; 900 lies past the end and is held at 20. The release
        // at the same place reports nothing more.
        input.PointerDown(new Vector2(200, 20));
        input.PointerMove(new Vector2(400, 20));
        input.PointerMove(new Vector2(900, 20));
        input.PointerUp(new Vector2(900, 20));
        t.Step();
        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, values);
        Assert.Equal(400f, fill.Size.X);

        slider.WholeNumbers = true;
        // Arrow keys go to the selected object, so the slider is selected first; with whole
        // numbers one press moves it by 1, from 20 to 19.
        t.Host.EventSystem.Select(rect.SceneObject);
        input.Key(Keys.Left);
        t.Step();
        Assert.Equal(19f, slider.Value);
        // NaN must not get into the value or the fill's width: the slider falls back to Min, where
        // the fill is empty.
        slider.Value = float.NaN;
        Assert.Equal(10f, slider.Value);
        Assert.Equal(0f, fill.Size.X);
    }

    [Fact]
    public void A_scroll_view_drags_keeps_moving_by_inertia_and_springs_back_from_its_edges()
    {
        using var t = new TestHost();
        var (view, content, button) = ScrollScene(t);
        var clicks = 0;
        using var _ = button.Clicked.Subscribe(_ => clicks++);
        Assert.Equal(1f, view.VerticalNormalized, 3);

        // Flick upwards over the button: the content moves up and keeps going after release.
        Drag(t, new Vector2(150, 150), new Vector2(0, 40), steps: 5);
        var released = content.AnchoredPosition.Y;
        // The pointer travels 5 × 40 = 200, so the content may trail it by one 40-unit step at
        // most.
        Assert.InRange(released, 160f, 200f);
        t.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 10);
        // 600 frames are ample for the inertia to die out, and the velocity must then be exactly
        // zero, not merely small.
        t.Step(600);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The press began on the button, but a press that turns into a drag must not count as a
        // click.
        Assert.Equal(0, clicks);
        var rest = view.VerticalNormalized;
        // 1 is the top and 0 the bottom of a 1000 − 300 = 700 unit range. At most 0.8 means the
        // content stayed at least 140 down; the lower limit rules out resting past the bottom
        // edge.
        Assert.InRange(rest, -0.001f, 0.8f);

        // Pulled past the top, it follows with resistance and springs back when let go.
        view.VerticalNormalized = 1;
        Drag(t, new Vector2(150, 150), new Vector2(0, -60), steps: 5);
        var pulled = -content.AnchoredPosition.Y;
        // The pointer moved 300, so staying under 250 shows the resistance, and at least 1 shows
        // that the content did follow.
        Assert.InRange(pulled, 1f, 250f);
        t.Step(120);
        Assert.Equal(1f, view.VerticalNormalized, 2);

        view.Bounds = ScrollBounds.Clamped;
        Drag(t, new Vector2(150, 150), new Vector2(0, -60), steps: 5);
        // With clamped bounds the same pull leaves the content exactly at its top edge.
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);

        // Two notches towards the user: two rows down, a row being the 200-high button.
        t.Host.Input.PointerMove(new Vector2(150, 150));
        // The move just before brings the pointer back over the view, as the last drag left it at
        // y = 150 − 300 = −150.
        t.Host.Input.Wheel(-2);
        t.Step();
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData("column", 130f)]
    [InlineData("grid", 120f)]
    [InlineData("one tall child", 300f)]
    [InlineData("no children", 30f)]
    public void A_wheel_notch_scrolls_a_list_by_one_row_and_never_more_than_its_viewport(string content, float row)
    {
        using var t = new TestHost();
        var viewport = UiKit.Target("viewport", UiKit.Canvas(), 0, 0, 300, 300);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var list = UiKit.Box("content", viewport, 0, 0, 300, 3000);
        // Anchored and pivoted at the top left, the list's AnchoredPosition.Y is the distance
        // scrolled down from the top.
        list.AnchorMin = list.AnchorMax = list.Pivot = new Vector2(0, 1);
        list.AnchoredPosition = Vector2.Zero;
        (view.Content, view.Horizontal) = (list, false);
        switch (content)
        {
            case "column":
                // Rows of 80 and 120 with 10 between them: a notch is the larger row and its gap.
                list.SceneObject.AddComponent<VerticalLayout>().Spacing = 10;
                UiKit.Box("header", list, 0, 0, 300, 80);
                UiKit.Box("row", list, 0, 0, 300, 120);
                // An inactive child must not count as a row; if it did, the notch would be 200 +
                // 10 = 210 instead of 130.
                UiKit.Box("hidden", list, 0, 0, 300, 200).SceneObject.SetActive(false);
                break;
            case "grid":
                var grid = list.SceneObject.AddComponent<GridLayout>();
                (grid.CellSize, grid.Spacing) = (new Vector2(100, 100), new Vector2(20, 20));
                // A grid's row is its cell height and vertical gap: 100 + 20 = 120.
                UiKit.Box("card", list, 0, 0, 100, 100);
                break;
            case "one tall child":
                // At 500 the child is taller than the viewport, so the notch is cut to 300 and no
                // content is skipped. The "no children" row matches no case here and expects 30.
                UiKit.Box("poster", list, 0, 0, 300, 500);
                break;
        }

        t.Step();
        // Read after a Step, so that a shift made by the first layout pass is not counted as
        // scrolling.
        var before = list.AnchoredPosition.Y;
        t.Host.Input.PointerMove(new Vector2(150, 150));
        t.Host.Input.Wheel(-1);
        t.Step();

        Assert.Equal(row, list.AnchoredPosition.Y - before, 3);
    }

    [Fact]
    public void A_tap_inside_a_scroll_view_still_clicks()
    {
        using var t = new TestHost();
        var (_, _, button) = ScrollScene(t);
        var clicks = 0;
        using var _ = button.Clicked.Subscribe(_ => clicks++);
        Tap(t, new Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    /// <summary>A 300×300 viewport at the origin over a 300×1000 content whose top child is a button.</summary>
    private static (ScrollView View, Engine.Scenes.RectTransform Content, Button Button) ScrollScene(TestHost t)
    {
        var viewport = UiKit.Target("viewport", UiKit.Canvas(), 0, 0, 300, 300);
        viewport.SceneObject.AddComponent<RectMask>();
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        var content = UiKit.Box("content", viewport, 0, 0, 300, 1000);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        view.Horizontal = false;
        // Once anchored to the top, the button covers y = 100 to 300 of the viewport, so the
        // gestures at (150, 150) start on it.
        var buttonRect = UiKit.Target("button", content, 0, 0, 300, 200);
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0, 1);
        buttonRect.Pivot = new Vector2(0, 1);
        buttonRect.AnchoredPosition = Vector2.Zero;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonRect.SceneObject.GetComponent<Image>();
        button.TargetGraphic!.Color = Color.Green;
        t.Step();
        return (view, content, button);
    }

    /// <summary>
    /// Each move gets its own frame, and the release repeats the last position so that it adds no
    /// travel of its own. The pointer ends at from + perStep × steps.
    /// </summary>
    private static void Drag(TestHost t, Vector2 from, Vector2 perStep, int steps)
    {
        var input = t.Host.Input;
        input.PointerDown(from, 1);
        t.Step();
        var at = from;
        for (var i = 0; i < steps; i++)
        {
            at += perStep;
            input.PointerMove(at, 1);
            t.Step();
        }

        input.PointerUp(at, 1);
        t.Step();
    }

    /// <summary>
    /// Press and release are queued before a single Step, so the control must handle both, in
    /// order, within one frame.
    /// </summary>
    private static void Tap(TestHost t, Vector2 at)
    {
        t.Host.Input.PointerDown(at, 1);
        t.Host.Input.PointerUp(at, 1);
        t.Step();
    }
}
