/*
 * Exercises Triggerable, which attaches pointer handlers to a UI object and keeps them in that
 * object's UiEventHandlers component. MapObject builds a box on a canvas with a Triggerable on it,
 * and Click sends a press and release through the host's input, so handlers are reached the way
 * real pointer events reach them. Some tests add entries directly through UiEventHandlers.Of, as
 * other code might, to show that removing, replacing and resetting work on the whole list and not
 * only on what Triggerable added.
 */
using System.Numerics;
using Engine.Input;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Core.Utilities;

public sealed class TriggerableTests
{
    /// <summary>
    /// Has to lie on the box that MapObject creates, or clicks would reach no handler.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 150);

    [Fact]
    public void Handlers_run_in_the_order_they_were_set_with_the_pointer_data()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out _);
        var calls = new List<string>();
        var command = new ReactiveCommand<UiEvent>();
        command.Subscribe(e => calls.Add("command " + e.Position));
        triggerable.SetTrigger(UiEventKind.Click, e => calls.Add("first " + e.Position));
        triggerable.SetTrigger(UiEventKind.Click, command);
        triggerable.SetTrigger(UiEventKind.PointerDown, e => calls.Add("down " + e.PointerId));

        Click(t, Inside);

        // The press is heard before the click although its handler was set last; within the click,
        // the plain handler and the command keep the order in which they were set.
        Assert.Equal(new[] { "down 0", "first " + Inside, "command " + Inside }, calls);
    }

    [Fact]
    public void A_missing_handler_adds_nothing()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out var o);
        // The casts pick the overload, since a bare null would fit both. Neither call may create
        // the handler component, which is why it is still missing afterwards.
        triggerable.SetTrigger(UiEventKind.Click, (Action<UiEvent>?)null);
        triggerable.SetTrigger(UiEventKind.Click, (ReactiveCommand<UiEvent>?)null);
        Assert.Null(o.GetComponent<UiEventHandlers>());
    }

    [Fact]
    public void Removing_a_kind_removes_all_its_entries_and_keeps_the_others()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out var o);
        triggerable.SetTrigger(UiEventKind.Click, _ => { });
        UiEventHandlers.Of(o.SceneObject).Add(UiEventKind.Click, _ => { });
        triggerable.SetTrigger(UiEventKind.Drag, _ => { });

        // Both click entries go, including the one added past the Triggerable, while the drag
        // entry stays.
        triggerable.RemoveTrigger(UiEventKind.Click);

        var handlers = o.SceneObject.GetComponent<UiEventHandlers>()!;
        Assert.Equal(0, handlers.Count(UiEventKind.Click));
        Assert.Equal(1, handlers.Count(UiEventKind.Drag));
    }

    [Fact]
    public void Replacing_leaves_only_the_new_handler()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out var o);
        var calls = new List<string>();
        triggerable.SetTrigger(UiEventKind.Click, _ => calls.Add("old"));
        UiEventHandlers.Of(o.SceneObject).Add(UiEventKind.Click, _ => calls.Add("other code"));
        var command = new ReactiveCommand<UiEvent>();
        command.Subscribe(_ => calls.Add("command"));

        triggerable.ReplaceTrigger(UiEventKind.Click, _ => calls.Add("new"));
        Click(t, Inside);
        triggerable.ReplaceTrigger(UiEventKind.Click, command);
        Click(t, Inside);

        // The first click reaches neither the old handler nor the foreign one. The second
        // replacement, with a command, removes "new" in turn.
        Assert.Equal(new[] { "new", "command" }, calls);
    }

    [Fact]
    public void Resetting_or_destroying_empties_every_list()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out var o);
        triggerable.SetTrigger(UiEventKind.Click, _ => { });
        triggerable.SetTrigger(UiEventKind.BeginDrag, _ => { });
        // Held from here on, so that the lists can still be inspected after the Triggerable itself
        // is destroyed.
        var handlers = o.SceneObject.GetComponent<UiEventHandlers>()!;

        triggerable.ResetTriggers();
        Assert.Equal(UiEventMask.None, handlers.HandledEvents);

        triggerable.SetTrigger(UiEventKind.EndDrag, _ => { });
        UiEventHandlers.Of(o.SceneObject).Add(UiEventKind.PointerUp, _ => { });
        triggerable.Destroy();
        t.Step();
        Assert.Equal(UiEventMask.None, handlers.HandledEvents);
    }

    [Fact]
    public void New_lists_are_found_after_the_old_ones_were_destroyed()
    {
        using var t = new TestHost();
        var triggerable = MapObject(out var o);
        var calls = 0;
        triggerable.SetTrigger(UiEventKind.Click, _ => calls += 10);
        o.SceneObject.GetComponent<UiEventHandlers>()!.Destroy();
        // Lets the destruction of the handler component take effect before a new trigger is set.
        t.Step();

        triggerable.SetTrigger(UiEventKind.Click, _ => calls++);
        Click(t, Inside);

        // The numbers tell the failures apart: 11 would mean the old handler still ran, and 0 that
        // the new one went into the destroyed lists.
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Needs a running TestHost. It hands out the rect so that tests can reach the scene object and
    /// its handler component.
    /// </summary>
    private static Triggerable MapObject(out Engine.Scenes.RectTransform rect)
    {
        var image = UiScreen.Box(UiScreen.Canvas(), 100, 100, 100, 100, "city");
        rect = image.RectTransform;
        return image.SceneObject.AddComponent<Triggerable>();
    }

    /// <summary>
    /// Press and release share one position and come before the same step, which handles both and
    /// raises the click.
    /// </summary>
    private static void Click(TestHost t, Vector2 at)
    {
        t.Host.Input.PointerDown(at);
        t.Host.Input.PointerUp(at);
        t.Step();
    }
}
