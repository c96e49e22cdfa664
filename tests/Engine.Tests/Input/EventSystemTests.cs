/*
 * Drives the event system of a headless-style TestHost with simulated pointers, wheel and keys,
 * and checks which objects hear which events, in what order. A test builds UI targets or bare
 * scene objects, puts an EventRecorder on them, queues input and calls Step, which delivers it.
 * The recorders write to a shared journal as "object:event", so one list comparison checks both
 * receiver and order. FakeWorld stands for everything behind the interface.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.UI;
using R3;

namespace Engine.Tests.Input;

public class EventSystemTests
{
    /// <summary>
    /// Recorders with this mask write nothing for Scroll, Move, Submit or Select, so tests on those
    /// kinds must add them. AnyDrag brings in BeginDrag, Drag and EndDrag.
    /// </summary>
    private const UiEventMask PointerEvents =
        UiEventMask.PointerEnter | UiEventMask.PointerExit | UiEventMask.PointerDown | UiEventMask.PointerUp | UiEventMask.Click | UiEventMask.AnyDrag;

    /// <summary>
    /// Pointer 0 stays over the object after its release, so no exit follows, while pointer 1 acts
    /// as a finger that is gone once lifted. The release lies about 2.2 units from the press, which
    /// is too little to become a drag, so the click still comes.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "a:PointerEnter", "a:PointerDown", "a:PointerUp", "a:Click" })]
    [InlineData(1, new[] { "a:PointerEnter", "a:PointerDown", "a:PointerUp", "a:Click", "a:PointerExit" })]
    public void A_tap_enters_presses_releases_and_clicks_and_a_lifted_finger_exits(int pointer, string[] expected)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var canvas = UiKit.Canvas();
        Record(UiKit.Target("a", canvas, 100, 100, 200, 200), journal, PointerEvents);

        t.Host.Input.PointerDown(new Vector2(150, 150), pointer);
        t.Step();
        t.Host.Input.PointerUp(new Vector2(152, 151), pointer);
        t.Step();

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void A_drag_goes_to_where_it_began_while_enter_and_exit_follow_the_pointer()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var canvas = UiKit.Canvas();
        Record(UiKit.Target("a", canvas, 0, 100, 200, 200), journal, PointerEvents);
        // Taking Click here makes a click show in the journal if it were given to the object under
        // the release instead of the pressed one.
        Record(UiKit.Target("b", canvas, 300, 100, 200, 200), journal, UiEventMask.PointerEnter | UiEventMask.PointerExit | UiEventMask.Click);
        var input = t.Host.Input;

        input.PointerDown(new Vector2(100, 200), 1);
        t.Step();
        // 6 units from the press is still no drag, but the next move, at 15 units, is. The drag
        // threshold must stay between these two for the test to hold.
        input.PointerMove(new Vector2(106, 200), 1);
        t.Step();
        Assert.Equal(new[] { "a:PointerEnter", "a:PointerDown" }, journal);

        input.PointerMove(new Vector2(115, 200), 1);
        t.Step();
        // This one move crosses from a to b. The hover change is reported first, then the drag,
        // which still goes to a because the press was there.
        input.PointerMove(new Vector2(400, 200), 1);
        t.Step();
        input.PointerUp(new Vector2(400, 200), 1);
        t.Step();

        // The release ends with an exit from b, since finger 1 no longer exists, and there is no
        // click on either object.
        Assert.Equal(
            new[]
            {
                "a:PointerEnter", "a:PointerDown", "a:BeginDrag", "a:Drag",
                "a:PointerExit", "b:PointerEnter", "a:Drag",
                "a:PointerUp", "a:EndDrag", "b:PointerExit",
            },
            journal);
    }

    /// <summary>
    /// The second move returns to the exact press position, so the distance at release is zero.
    /// Only the fact that a drag has begun can hold back the click. The mask leaves out BeginDrag
    /// and EndDrag, so the journal holds just one Drag per move, though all input is handled in a
    /// single step.
    /// </summary>
    [Fact]
    public void Once_a_drag_began_releasing_on_the_pressed_object_does_not_click()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Record(UiKit.Target("a", UiKit.Canvas(), 0, 0, 500, 500), journal, UiEventMask.Click | UiEventMask.Drag);
        var input = t.Host.Input;

        input.PointerDown(new Vector2(100, 100));
        input.PointerMove(new Vector2(150, 100));
        input.PointerMove(new Vector2(100, 100));
        input.PointerUp(new Vector2(100, 100));
        t.Step();

        Assert.Equal(new[] { "a:Drag", "a:Drag" }, journal);
    }

    [Fact]
    public void A_used_event_skips_later_handlers_and_a_down_handler_can_stop_the_click()
    {
        using var t = new TestHost();
        // Both recorders sit on the same object and would write the same "parent:" prefix, so
        // separate lists are needed to tell them apart.
        var first = new List<string>();
        var second = new List<string>();
        var parent = UiKit.Box("parent", UiKit.Canvas(), 0, 0, 500, 500);
        Record(parent, first, UiEventMask.PointerDown).Consume = true;
        Record(parent, second, UiEventMask.PointerDown | UiEventMask.Click);
        // The child has no handlers at first, so events that hit it go up to the parent.
        var child = UiKit.Target("child", parent, 10, 10, 50, 50);

        Tap(t, new Vector2(20, 20), 0);
        Assert.Equal(new[] { "parent:PointerDown" }, first);
        Assert.Equal(new[] { "parent:Click" }, second);

        // The child now takes PointerDown itself, so the parent hears no second press. Its handler
        // also clears the click, which would otherwise have gone up to the parent because the
        // child does not take Click. Both lists therefore stay at one entry.
        UiEventHandlers.Of(child.SceneObject).Add(UiEventKind.PointerDown, e => e.EligibleForClick = false);
        Tap(t, new Vector2(20, 20), 0);
        Assert.Single(first);
        Assert.Single(second);
    }

    [Fact]
    public void Handler_lists_deliver_as_streams_until_disposed()
    {
        using var t = new TestHost();
        var box = UiKit.Target("box", UiKit.Canvas(), 0, 0, 100, 100);
        var clicks = new List<int>();
        var subscription = UiEventHandlers.Of(box.SceneObject).Observe(UiEventKind.Click).Subscribe(e => clicks.Add(e.PointerId));

        Tap(t, new Vector2(50, 50), 2);
        subscription.Dispose();
        Tap(t, new Vector2(50, 50), 2);

        Assert.Equal(new[] { 2 }, clicks);
        // Disposing the subscription also withdraws the Click bit, so the component no longer
        // claims to handle an event that nobody listens to.
        Assert.Equal(UiEventMask.None, box.SceneObject.GetComponent<UiEventHandlers>()!.HandledEvents);
    }

    [Fact]
    public void World_raycasters_are_asked_only_where_no_UI_is_hit()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Record(UiKit.Target("button", UiKit.Canvas(), 0, 0, 100, 100), journal, UiEventMask.PointerDown);
        var city = new SceneObject("city");
        Record(city, journal, UiEventMask.PointerDown);
        var world = new FakeWorld(city);
        t.Host.EventSystem.AddRaycaster(world);

        // FakeWorld reports the city at every position, so the button alone hearing this tap shows
        // that UI wins. The second tap is outside the button's 100 by 100 area and reaches the
        // city.
        Tap(t, new Vector2(50, 50), 0);
        Tap(t, new Vector2(500, 500), 0);

        Assert.Equal(new[] { "button:PointerDown", "city:PointerDown" }, journal);
        var all = new List<RaycastHit>();
        // RaycastAll, unlike a tap, lists the world hit even where UI is hit, with the UI first.
        t.Host.EventSystem.RaycastAll(new Vector2(50, 50), all);
        Assert.Equal(new[] { "button", "city" }, all.Select(h => h.Target.Name));
        Assert.Equal(7f, all[1].Distance);
    }

    [Fact]
    public void Keys_move_and_submit_on_the_selected_object_and_escape_is_the_back_key()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var selected = new SceneObject("menu");
        Record(selected, journal, UiEventMask.Move | UiEventMask.Submit | UiEventMask.Select | UiEventMask.Deselect);
        var directions = new List<MoveDirection>();
        UiEventHandlers.Of(selected).Add(UiEventKind.Move, e => directions.Add(e.MoveDirection));
        var backs = 0;
        using var back = t.Host.EventSystem.BackPressed.Subscribe(_ => backs++);

        // Key events go to the selected object, so the selection must come before the step. The
        // object needs no canvas or rectangle for this.
        t.Host.EventSystem.Select(selected);
        t.Host.Input.Key(Keys.Left);
        t.Host.Input.Key(Keys.Enter);
        t.Host.Input.Key(Keys.Escape);
        t.Step();
        // Escape left the selection alone: the Deselect at the end of the journal comes from this
        // call.
        t.Host.EventSystem.Select(null);

        Assert.Equal(new[] { "menu:Select", "menu:Move", "menu:Submit", "menu:Deselect" }, journal);
        Assert.Equal(new[] { MoveDirection.Left }, directions);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_back_key_taker_that_takes_the_press_keeps_it_from_the_others_and_the_last_added_is_asked_first()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        // The takers capture these variables, so changing them between presses changes the next
        // answer without registering again.
        var (lowerTakes, upperTakes) = (false, false);
        using var back = t.Host.EventSystem.BackPressed.Subscribe(_ => journal.Add("game"));
        using var lower = t.Host.EventSystem.TakeBackKey(() =>
        {
            journal.Add("lower");
            return lowerTakes;
        });
        // Not a using declaration, because the test disposes it midway to show that lower is then
        // asked first.
        var upper = t.Host.EventSystem.TakeBackKey(() =>
        {
            journal.Add("upper");
            return upperTakes;
        });

        // Writes the step's name before the key is handled, which divides the journal into one
        // section per press.
        void Press(string step)
        {
            journal.Add(step);
            t.Host.Input.Key(Keys.Escape);
            t.Step();
        }

        Press("none takes");
        (lowerTakes, upperTakes) = (true, false);
        Press("lower takes");
        upperTakes = true;
        Press("both take");
        upper.Dispose();
        Press("upper gone");
        lowerTakes = false;
        Press("lower lets go");

        Assert.Equal(
            new[]
            {
                "none takes", "upper", "lower", "game",
                "lower takes", "upper", "lower",
                "both take", "upper",
                "upper gone", "lower",
                "lower lets go", "lower", "game",
            },
            journal);
    }

    [Fact]
    public void The_wheel_over_the_interface_scrolls_it_alone_and_over_the_map_pinches_with_fingers_that_press_nothing()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Record(UiKit.Target("panel", UiKit.Canvas(), 0, 0, 500, 500), journal, UiEventMask.Scroll | PointerEvents);
        var map = new SceneObject("map");
        Record(map, journal, UiEventMask.Scroll | PointerEvents);
        t.Host.EventSystem.AddRaycaster(new FakeWorld(map));
        var input = t.Host.Input;

        input.PointerMove(new Vector2(250, 250));
        input.Wheel(1);
        // Thirty steps leave ample time for a pinch to begin, so zero pointers down means the
        // wheel started none.
        t.Step(30);
        Assert.Equal(0, input.PointersDown);
        Assert.Equal(new[] { "panel:PointerEnter", "panel:Scroll" }, journal);

        // Over the map beside the panel: one finger lands on the panel, the other on the map.
        journal.Clear();
        input.PointerMove(new Vector2(560, 250));
        input.Wheel(1);
        t.Step();
        Assert.Equal(0, input.PointersDown);
        t.Step();
        Assert.Equal(2, input.PointersDown);
        // The first finger lands 100 left of the mouse, within the panel that ends at 500. The
        // panel's journal must nevertheless show no press from it.
        Assert.Equal(460, input.Pointer(PinchEmulator.FirstFinger).Position.X);
        t.Step();
        Assert.Equal(PinchEmulator.StartSpread * PinchEmulator.WheelStep, Vector2.Distance(input.Pointer(1).Position, input.Pointer(2).Position), 3);
        t.Step(30);
        Assert.Equal(0, input.PointersDown);
        Assert.Equal(new[] { "panel:PointerExit", "map:PointerEnter", "map:Scroll" }, journal);
    }

    /// <summary>
    /// At x 250 the panel lies under the mouse and no fingers appear; at 700 only the map is there
    /// and two do. Moving with the button held and then releasing it must leave no pointer down and
    /// add nothing to the journal beyond the mouse's own enter.
    /// </summary>
    [Theory]
    [InlineData(250f, 0, new[] { "panel:PointerEnter" })]
    [InlineData(700f, 2, new[] { "map:PointerEnter" })]
    public void The_secondary_button_pinches_only_when_pressed_over_the_map(float x, int fingers, string[] expected)
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Record(UiKit.Target("panel", UiKit.Canvas(), 0, 0, 500, 500), journal, PointerEvents);
        var map = new SceneObject("map");
        Record(map, journal, PointerEvents);
        t.Host.EventSystem.AddRaycaster(new FakeWorld(map));
        var input = t.Host.Input;

        input.PointerMove(new Vector2(x, 250));
        input.SecondaryButtonDown();
        t.Step(2);
        Assert.Equal(fingers, input.PointersDown);
        input.PointerMove(new Vector2(x, 300));
        t.Step(2);
        input.SecondaryButtonUp();
        t.Step(2);

        Assert.Equal(0, input.PointersDown);
        Assert.Equal(expected, journal);
    }

    private static EventRecorder Record(RectTransform rect, List<string> journal, UiEventMask mask) => Record(rect.SceneObject, journal, mask);

    /// <summary>
    /// Replaces the recorder's private journal and its all-kinds mask, so call it before any input
    /// is stepped. The recorder is returned so that a test can also set Consume.
    /// </summary>
    private static EventRecorder Record(SceneObject o, List<string> journal, UiEventMask mask)
    {
        var r = o.AddComponent<EventRecorder>();
        r.Journal = journal;
        r.Mask = mask;
        return r;
    }

    /// <summary>
    /// Press and release are queued together at one position and handled in one step, so the tap
    /// can't turn into a drag.
    /// </summary>
    private static void Tap(TestHost t, Vector2 at, int pointer)
    {
        t.Host.Input.PointerDown(at, pointer);
        t.Host.Input.PointerUp(at, pointer);
        t.Step();
    }

    /// <summary>
    /// Ignores the position and hits its target everywhere, always at distance 7. Its order places
    /// it behind the UI.
    /// </summary>
    private sealed class FakeWorld(SceneObject target) : IRaycaster
    {
        public int Order => RaycastOrder.World;

        public void Raycast(Vector2 screenPosition, List<RaycastHit> hits) => hits.Add(new RaycastHit(target, 7f));
    }
}
