/*
 * Pointer input is followed from a screen position through the main camera and the event system to
 * colliders in the world. MapCamera and City build the scene, Screen turns a world point into the
 * pointer position that shows it, and Tap or direct input calls feed the host, whose Step delivers
 * the events. EventRecorder components write what arrives into one shared journal, so its order is
 * the order across all objects. Two tests skip input and query RaycastAll directly.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Input;
using Engine.Tests.UI;

namespace Engine.Tests.Physics;

public class WorldRaycasterTests
{
    private const UiEventMask PointerEvents =
        UiEventMask.PointerEnter | UiEventMask.PointerExit | UiEventMask.PointerDown | UiEventMask.PointerUp | UiEventMask.Click | UiEventMask.AnyDrag;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// journal.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void A_tap_on_a_world_collider_reaches_its_object_through_the_event_system()
    {
        using var t = new TestHost();
        var camera = MapCamera();
        City("city", new Vector3(2, 3, 0));

        Tap(t, Screen(camera, 2.3f, 3.2f));
        // This point is 2 units from the city's centre and misses it, while the first tap was
        // about 0.36 away. The journal therefore holds the events of one tap only.
        Tap(t, Screen(camera, 4, 3));

        Assert.Equal(["city:PointerEnter", "city:PointerDown", "city:PointerUp", "city:Click", "city:PointerExit"], _journal);
    }

    [Fact]
    public void The_object_nearest_the_camera_is_hit_first_and_the_UI_comes_before_the_world()
    {
        using var t = new TestHost();
        var camera = MapCamera();
        City("far", new Vector3(0, 0, 0));
        City("near", new Vector3(0.2f, 0, -1));
        var hits = new List<RaycastHit>();

        t.Host.EventSystem.RaycastAll(Screen(camera, 0.1f, 0), hits);
        Assert.Equal(["near", "far"], hits.Select(h => h.Target.Name));
        // The camera is at z = -20, so the circle at z = -1 is 19 away and the one at z = 0 is 20
        // away.
        Assert.Equal([19f, 20f], hits.Select(h => h.Distance));

        // The button covers the whole 1080 by 1920 screen, so the same tap would reach near if the
        // UI did not come first.
        var button = UiKit.Target("button", UiKit.Canvas(), 0, 0, 1080, 1920);
        button.SceneObject.AddComponent<EventRecorder>().Journal = _journal;
        Tap(t, Screen(camera, 0.1f, 0));
        Assert.Equal("button:PointerEnter", _journal[0]);
        Assert.DoesNotContain(_journal, e => e.StartsWith("near", StringComparison.Ordinal) || e.StartsWith("far", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_layers_the_main_camera_draws_and_takes_events_on_take_events_and_without_a_camera_nothing_does()
    {
        using var t = new TestHost();
        var camera = MapCamera();
        City("shown", new Vector3(0, 0, 0));
        // The hidden city stands in front of the shown one, so it would head the list if either
        // mask let layer 9 through.
        City("hidden", new Vector3(0, 0, -1)).SceneObject.Layer = 9;
        camera.CullingMask = ~(1 << 9);
        var hits = new List<RaycastHit>();

        t.Host.EventSystem.RaycastAll(Screen(camera, 0, 0), hits);
        Assert.Equal(["shown"], hits.Select(h => h.Target.Name));

        camera.CullingMask = LayerMask.Everything;
        camera.EventMask = ~(1 << 9);
        // Emptied before each query, so that what is asserted can only come from that query.
        hits.Clear();
        t.Host.EventSystem.RaycastAll(Screen(camera, 0, 0), hits);
        Assert.Equal(["shown"], hits.Select(h => h.Target.Name));

        // The position is taken while the camera is still enabled, which keeps the pointer on the
        // spot that was hit before.
        var screen = Screen(camera, 0, 0);
        camera.Enabled = false;
        hits.Clear();
        t.Host.EventSystem.RaycastAll(screen, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_drag_from_one_city_to_another_stays_with_the_first_while_the_second_is_entered()
    {
        using var t = new TestHost();
        var camera = MapCamera();
        City("a", new Vector3(-2, 0, 0));
        City("b", new Vector3(2, 0, 0));
        var input = t.Host.Input;

        input.PointerDown(Screen(camera, -2, 0), 1);
        t.Step();
        // The midpoint lies 2 units from both cities and hits neither: a is exited and its drag
        // begins in this frame.
        input.PointerMove(Screen(camera, 0, 0), 1);
        t.Step();
        input.PointerMove(Screen(camera, 2, 0), 1);
        t.Step();
        input.PointerUp(Screen(camera, 2, 0), 1);
        t.Step();

        // The release goes to a, where the press began, and brings no Click. City b only sees the
        // pointer enter and, once it is released, exit.
        Assert.Equal(
            [
                "a:PointerEnter", "a:PointerDown", "a:PointerExit", "a:BeginDrag", "a:Drag",
                "b:PointerEnter", "a:Drag", "a:PointerUp", "a:EndDrag", "b:PointerExit",
            ],
            _journal);
    }

    private static Camera MapCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        camera.OrthographicSize = 5;
        return camera;
    }

    private static Vector2 Screen(Camera camera, float x, float y)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    private static void Tap(TestHost t, Vector2 at)
    {
        t.Host.Input.PointerDown(at, 1);
        t.Step();
        t.Host.Input.PointerUp(at, 1);
        t.Step();
    }

    private CircleCollider2D City(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var recorder = o.AddComponent<EventRecorder>();
        recorder.Journal = _journal;
        recorder.Mask = PointerEvents;
        return o.AddComponent<CircleCollider2D>();
    }
}
