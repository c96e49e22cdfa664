using System.Numerics;
using Engine.Input;
using Engine.Raylib;
using Engine.Tests.Input;
using Engine.Tests.UI;
using R3;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Poll = Engine.Tests.Raylib.ScriptedInputSource.Poll;

namespace Engine.Tests.Raylib;

/// <summary>The desktop back end's reading of the window's input, through a scripted window.</summary>
public class RaylibInputTests
{
    private const KeyboardKey Esc = KeyboardKey.Escape;

    // The window shows the 1080 × 1920 screen at half size: window pixels are y down.
    private static readonly Letterbox Window = Letterbox.Fit(540, 960, 1080, 1920);

    public static TheoryData<string, Poll[], string[], int> KeyScripts => new()
    {
        {
            "pressed and released within one poll",
            [new Poll(Vector2.Zero) { Pressed = [Esc] }],
            ["KeyDown Escape", "KeyUp Escape"], 1
        },
        {
            "pressed twice within one poll",
            [new Poll(Vector2.Zero) { Pressed = [Esc, Esc] }],
            ["KeyDown Escape", "KeyUp Escape", "KeyDown Escape", "KeyUp Escape"], 2
        },
        {
            "pressed in one poll and released in the next, both between two frames",
            [new Poll(Vector2.Zero) { Pressed = [Esc], Down = [Esc] }, new Poll(Vector2.Zero)],
            ["KeyDown Escape", "KeyUp Escape"], 1
        },
        {
            "pressed, released and pressed again within one poll, then held",
            [new Poll(Vector2.Zero) { Pressed = [Esc, Esc], Down = [Esc] }],
            ["KeyDown Escape", "KeyUp Escape", "KeyDown Escape"], 2
        },
        {
            "a key the game does not know, between two of its own",
            [new Poll(Vector2.Zero) { Pressed = [KeyboardKey.Enter, KeyboardKey.A, Esc] }],
            ["KeyDown Enter", "KeyDown Escape", "KeyUp Enter", "KeyUp Escape"], 1
        },
    };

    [Theory]
    [MemberData(nameof(KeyScripts))]
    public void Every_key_press_between_two_frames_reaches_the_next_frame_once_and_in_order(string script, Poll[] polls, string[] expected, int backPresses)
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        var backs = 0;
        using var _ = t.Host.EventSystem.BackPressed.Subscribe(_ => backs++);

        foreach (var poll in polls)
        {
            window.Script(poll);
            input.Poll(Window);
        }

        t.Step();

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
        window.Script(new Poll(Vector2.Zero) { Pressed = [Esc], Down = [Esc] });

        for (var frame = 0; frame < 5; frame++)
        {
            input.Poll(Window);
            input.Poll(Window);
            t.Step();
            Assert.True(t.Host.Input.IsKeyHeld(Keys.Escape));
        }

        window.Script(new Poll(Vector2.Zero));
        input.Poll(Window);
        t.Step();

        Assert.False(t.Host.Input.IsKeyHeld(Keys.Escape));
        Assert.True(t.Host.Input.WasKeyReleased(Keys.Escape));
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_tap_on_the_next_frame()
    {
        using var t = new TestHost();
        var (input, window) = Back(t);
        var journal = new List<string>();
        var button = UiKit.Target("button", UiKit.Canvas(), 100, 1700, 200, 100).SceneObject.AddComponent<EventRecorder>();
        (button.Journal, button.Mask) = (journal, UiEventMask.PointerDown | UiEventMask.PointerUp | UiEventMask.Click);
        t.Step();

        // The button's middle, (200, 1750) on the screen, is (100, 85) in the window.
        var over = new Vector2(100, 85);
        window.Script(new Poll(over, Left: true));
        input.Poll(Window);
        window.Script(new Poll(over));
        input.Poll(Window);
        Assert.Empty(journal);

        t.Step();

        Assert.Equal(["button:PointerDown", "button:PointerUp", "button:Click"], journal);
        Assert.Equal(
            [InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.PointerUp],
            t.Host.Input.FrameEvents.Select(e => e.Kind));
        Assert.Equal(new Vector2(200, 1750), t.Host.Input.Pointer(0).Position);
    }

    private static (RaylibInput Input, ScriptedInputSource Window) Back(TestHost t)
    {
        var window = new ScriptedInputSource();
        return (new RaylibInput(t.Host.Input, window), window);
    }

    private static string[] KeyEvents(TestHost t) =>
        t.Host.Input.FrameEvents.Where(e => e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp).Select(e => $"{e.Kind} {e.Key}").ToArray();
}
