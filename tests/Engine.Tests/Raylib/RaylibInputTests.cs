/*
 * Window input is fed through RaylibInput into the host, and the events, key states and clicks
 * that come out are checked. A test queues polls on a ScriptedInputSource; Frame then advances the
 * script, lets the back end read it through the letterbox and steps the host. That order matters,
 * since Read sees only the current poll and Step is what turns the input into FrameEvents. Back
 * joins the scripted window to the host's input.
 */
using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Tests.Input;
using Engine.Tests.UI;
using R3;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Poll = Engine.Tests.Raylib.ScriptedInputSource.Poll;

namespace Engine.Tests.Raylib;

/// <summary>The desktop back end's reading of the window's input, through a scripted window.</summary>
public class RaylibInputTests
{
    private const KeyboardKey Esc = KeyboardKey.Escape;

    // The window shows the 1080 × 1920 screen at half size: window pixels are y down.
    private static readonly Letterbox Window = Letterbox.Fit(540, 960, 1080, 1920);

    /// <summary>
    /// Each row gives a poll, the key events expected from it and the number of Escape presses,
    /// each of which is one back press. The window reports presses but no releases, so these are
    /// derived: a repeated press implies a release before it, and a key missing from Down at the
    /// end is released after all the presses. With Esc pressed twice and still down, the second
    /// KeyUp is therefore absent. In the last row A is dropped without cutting off the Esc behind
    /// it.
    /// </summary>
    public static TheoryData<string, Poll, string[], int> KeyScripts => new()
    {
        { "pressed and released between two frames", new Poll(Vector2.Zero) { Pressed = [Esc] }, ["KeyDown Escape", "KeyUp Escape"], 1 },
        {
            "pressed twice between two frames",
            new Poll(Vector2.Zero) { Pressed = [Esc, Esc] },
            ["KeyDown Escape", "KeyUp Escape", "KeyDown Escape", "KeyUp Escape"], 2
        },
        {
            "pressed, released and pressed again, then held",
            new Poll(Vector2.Zero) { Pressed = [Esc, Esc], Down = [Esc] },
            ["KeyDown Escape", "KeyUp Escape", "KeyDown Escape"], 2
        },
        {
            "a key the game does not know, between two of its own",
            new Poll(Vector2.Zero) { Pressed = [KeyboardKey.Enter, KeyboardKey.A, Esc] },
            ["KeyDown Enter", "KeyDown Escape", "KeyUp Enter", "KeyUp Escape"], 1
        },
    };

    [Theory]
    [MemberData(nameof(KeyScripts))]
    public void Every_key_press_between_two_frames_reaches_the_next_frame_once_and_in_order(string script, Poll poll, string[] expected, int backPresses)
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        var backs = 0;
        using var _ = t.Host.EventSystem.BackPressed.Subscribe(_ => backs++);

        window.Script(poll);
        Frame(t, input, window);

        // The script's name and the actual events go into the message, as a bare comparison would
        // not tell which row failed.
        Assert.True(expected.SequenceEqual(KeyEvents(t)), $"{script}: {string.Join(", ", KeyEvents(t))}");
        Assert.Equal(backPresses, backs);
        Assert.True(t.Host.Input.WasKeyPressed(Keys.Escape));
    }

    [Fact]
    public void A_key_held_over_many_frames_is_one_press_and_one_release()
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        var backs = 0;
        using var _ = t.Host.EventSystem.BackPressed.Subscribe(_ => backs++);
        // Only one poll is scripted for the five frames. After it NextPoll clears the presses but
        // keeps Down, which is how a held key looks to the back end.
        window.Script(new Poll(Vector2.Zero) { Pressed = [Esc], Down = [Esc] });

        for (var frame = 0; frame < 5; frame++)
        {
            Frame(t, input, window);
            Assert.True(t.Host.Input.IsKeyHeld(Keys.Escape));
        }

        // An empty poll lifts the key: Down no longer contains it, and the release is derived from
        // that.
        window.Script(new Poll(Vector2.Zero));
        Frame(t, input, window);

        Assert.False(t.Host.Input.IsKeyHeld(Keys.Escape));
        Assert.True(t.Host.Input.WasKeyReleased(Keys.Escape));
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_tap_on_the_next_frame_and_two_are_two()
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        var journal = new List<string>();
        var button = UiKit.Target("button", UiKit.Canvas(), 100, 1700, 200, 100).SceneObject.AddComponent<EventRecorder>();
        (button.Journal, button.Mask) = (journal, UiEventMask.PointerDown | UiEventMask.PointerUp | UiEventMask.Click);
        t.Step();

        // The button's middle, (200, 1750) on the screen, is (100, 85) in the window.
        window.Script(new Poll(new Vector2(100, 85)) { Buttons = [(MouseButton.Left, true), (MouseButton.Left, false)] });
        Frame(t, input, window);

        Assert.Equal(["button:PointerDown", "button:PointerUp", "button:Click"], journal);
        // The move comes before the press, so the press already lands at the new position.
        Assert.Equal([InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.PointerUp], t.Host.Input.FrameEvents.Select(e => e.Kind));
        Assert.Equal(new Vector2(200, 1750), t.Host.Input.Pointer(0).Position);

        journal.Clear();
        window.Script(new Poll(new Vector2(100, 85)) { Buttons = [(MouseButton.Left, true), (MouseButton.Left, false), (MouseButton.Left, true), (MouseButton.Left, false)] });
        Frame(t, input, window);
        Assert.Equal(2, journal.Count(e => e == "button:Click"));
    }

    [Fact]
    public void The_right_button_is_the_secondary_button_and_a_repeated_state_changes_nothing()
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        // The doubled press stands for a state reported twice, and the middle button has no
        // counterpart among the expected events.
        window.Script(new Poll(Vector2.Zero) { Buttons = [(MouseButton.Right, true), (MouseButton.Right, true), (MouseButton.Middle, true)] });
        Frame(t, input, window);
        window.Script(new Poll(Vector2.Zero) { Buttons = [(MouseButton.Right, false), (MouseButton.Left, false)] });
        Frame(t, input, window);

        // FrameEvents holds the last frame only. The left release yields nothing because that
        // button was never down, and the unmoved mouse yields no PointerMove.
        Assert.Equal([InputEventKind.SecondaryButtonUp], t.Host.Input.FrameEvents.Select(e => e.Kind));
        Assert.False(t.Host.Input.Pointer(0).IsDown);
    }

    [Fact]
    public void Presses_and_wheel_steps_on_the_bars_beside_the_screen_are_not_passed_on_but_a_release_there_is()
    {
        using var t = new TestHost();
        var (input, window) = Back(t);

        // A window 100 pixels wider than the screen at half size: a bar of 50 on either side.
        var wide = Letterbox.Fit(640, 960, 1080, 1920);
        var bar = new Vector2(20, 480);
        var screen = new Vector2(320, 480);
        // Four polls, one a frame: presses and a wheel step on the bar are dropped; their releases
        // over the screen are dropped too, having no press to end; a press on the screen is passed
        // on; its release on the bar is passed on as well, or the pointer would stay down.
        window.Script(new Poll(bar, Wheel: 1) { Buttons = [(MouseButton.Left, true), (MouseButton.Right, true)] });
        window.Script(new Poll(screen) { Buttons = [(MouseButton.Left, false), (MouseButton.Right, false)] });
        window.Script(new Poll(screen) { Buttons = [(MouseButton.Left, true)] });
        window.Script(new Poll(bar) { Buttons = [(MouseButton.Left, false)] });
        var kinds = new List<InputEventKind>();
        for (var frame = 0; frame < 4; frame++)
        {
            // Frame is not used here because it reads through the narrow letterbox. The events are
            // collected after each step, since the next one replaces them.
            window.NextPoll();
            input.Read(wide);
            t.Step();
            kinds.AddRange(t.Host.Input.FrameEvents.Where(e => e.Kind != InputEventKind.PointerMove).Select(e => e.Kind));
        }

        Assert.Equal([InputEventKind.PointerDown, InputEventKind.PointerUp], kinds);
        Assert.False(t.Host.Input.Pointer(0).IsDown);
    }

    private static (RaylibInput Input, ScriptedInputSource Window) Back(TestHost t)
    {
        var window = new ScriptedInputSource();
        return (new RaylibInput(t.Host.Input, window), window);
    }

    /// <summary>A frame as the window runs it: the back end reads what the last poll left, then the host steps.</summary>
    private static void Frame(TestHost t, RaylibInput input, ScriptedInputSource window)
    {
        window.NextPoll();
        input.Read(Window);
        t.Step();
    }

    /// <summary>
    /// Pointer events are left out, so a mouse move in the same frame does not disturb the
    /// comparison of keys.
    /// </summary>
    private static string[] KeyEvents(TestHost t) =>
        t.Host.Input.FrameEvents.Where(e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp).Select(e => $"{e.Kind} {e.Key}").ToArray();
}
