/*
 * Checks the small UI effects: pulses, shake, press scale, hold tracking, pressed sprite and tile
 * scrolling. Each test makes its own host, builds an object on a canvas, steps a counted number of
 * frames and compares scale, colour, position or sprite with the value due at that moment. Pointer
 * input is given to the host first and takes effect in the next step. Components that need their
 * fields set before they start are added inside DeferLifecycle, which holds their start back until
 * the block ends.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.UI;
using R3;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Framework.UI;

public class PulseShakeAndPressTests
{
    // 0.1 s and 0.2 s are whole numbers of these frames.
    private const float Tick = 0.025f;

    [Fact]
    public void A_one_time_scale_pulse_rises_to_its_peak_in_a_tenth_and_returns_in_a_fifth_whatever_the_time_scale()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "count");
        var pulse = rect.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        // With the game's time stopped, the pulse can only move if it counts unscaled time.
        GameTime.TimeScale = 0;

        pulse.Pulse();
        t.Step(2, Tick);
        // Two ticks are 0.05 s, half of the 0.1 s rise: 1 + 0.15 / 2 = 1.075. The peak of 1.15
        // comes at four ticks, and four of the eight falling ticks lead back to 1.075.
        Assert.Equal(1.075f, rect.LocalScale.X, 3);
        t.Step(2, Tick);
        Assert.Equal(1.15f, rect.LocalScale.X, 3);
        t.Step(4, Tick);
        Assert.Equal(1.075f, rect.LocalScale.Y, 3);
        // Thirteen ticks in all make 0.325 s, one tick past the end at 0.3 s.
        t.Step(5, Tick);
        // Z rests at 0 after a one-time pulse, while the loop pulse returns to Vector3.One.
        Assert.Equal(new Vector3(1, 1, 0), rect.LocalScale);
        Assert.Equal(0.3f, pulse.AnimationDuration, 5);
    }

    [Fact]
    public void Three_calls_during_a_one_time_pulse_give_exactly_one_more_right_after_it()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "count");
        var pulse = rect.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>();
        pulse.Pulse();
        t.Step(2, Tick);
        // Calls made during a pulse don't add up: the three of them leave a single repeat waiting.
        pulse.Pulse();
        pulse.Pulse();
        pulse.Pulse();

        // Counts the times the scale climbs over 1.14, not the frames it spends there. A pulse
        // falls by about 0.019 a tick, from 1.15 to 1.131, so each peak is seen in one sample.
        // Sixty ticks are 1.5 s, long enough for five pulses, so surplus repeats would be counted.
        var peaks = 0;
        var wasHigh = false;
        for (var i = 0; i < 60; i++)
        {
            t.Step(1, Tick);
            var high = rect.LocalScale.X > 1.14f;
            peaks += high && !wasHigh ? 1 : 0;
            wasHigh = high;
        }

        // The first peak was reached during the loop too.
        Assert.Equal(2, peaks);
        Assert.Equal(1f, rect.LocalScale.X);
    }

    [Fact]
    public void Resetting_a_one_time_pulse_stops_it_and_drops_the_queued_repeat()
    {
        using var t = new TestHost();
        var text = Rect(Canvas(), "count").SceneObject.AddComponent<Label>();
        text.Color = Color.Black;
        var pulse = text.SceneObject.AddComponent<UIColorPulseOneTimeAnimation>();
        pulse.Pulse();
        // The second call queues a repeat, so the reset finds one pulse running and another one
        // waiting.
        pulse.Pulse();
        t.Step(2, Tick);
        Assert.Equal(0.5f, text.Color.R, 3);
        pulse.ResetToDefault();
        t.Step(20, Tick);
        Assert.Equal(Color.Black, text.Color);
    }

    /// <summary>
    /// The loop takes four frames to reach its peak and four to come back. It is switched off after
    /// one frame, yet the scale still reaches 0.9 at frame four and its default at frame eight.
    /// </summary>
    [Fact]
    public void Switching_a_loop_pulse_off_in_its_rising_half_lets_it_peak_fall_back_and_stop_at_the_default()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "claim");
        var pulse = rect.SceneObject.AddComponent<UIScalePulseLoopAnimation>();
        pulse.EnablePulse();
        t.Step(1, Frame);
        pulse.DisablePulse();
        t.Step(3, Frame);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0f), rect.LocalScale);
        t.Step(2, Frame);
        Assert.Equal(0.95f, rect.LocalScale.X, 4);
        // Z runs from 1 down to 0 and back, so halfway through the fall it is 0.5 while X is 0.95.
        Assert.Equal(0.5f, rect.LocalScale.Z, 4);
        t.Step(2, Frame);
        Assert.Equal(Vector3.One, rect.LocalScale);
        // Another full cycle of eight frames shows that no new pulse begins.
        t.Step(8, Frame);
        Assert.Equal(Vector3.One, rect.LocalScale);
    }

    [Fact]
    public void Enabling_a_running_loop_pulse_keeps_its_phase()
    {
        using var t = new TestHost();
        var image = Rect(Canvas(), "claim").SceneObject.AddComponent<Image>();
        image.Color = Color.Black;
        var pulse = image.SceneObject.AddComponent<UIColorPulseLoopAnimation>();
        pulse.EnablePulse();
        t.Step(2, Frame);
        pulse.EnablePulse();
        t.Step(1, Frame);
        // Three of the four rising frames have passed, which gives 0.75. If the second EnablePulse
        // had started the loop afresh, this would be 0.25.
        Assert.Equal(0.75f, image.Color.G, 4);
        t.Step(4, Frame);
        // Frame seven is the third of the four falling frames: 1 - 0.75 = 0.25.
        Assert.Equal(0.25f, image.Color.G, 4);
        pulse.SetPulseState(false);
        t.Step(8, Frame);
        Assert.Equal(Color.Black, image.Color);
    }

    [Fact]
    public void A_colour_pulse_without_image_or_text_logs_and_stays_idle()
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "bare").SceneObject;
        var once = o.AddComponent<UIColorPulseOneTimeAnimation>();
        var loop = o.AddComponent<UIColorPulseLoopAnimation>();
        // Both components report the missing target as they are added, before any frame runs. The
        // calls below must then do nothing and not throw.
        Assert.Equal(2, t.Logs.Count("No Image or Text component found for the color pulse animation.", LogLevel.Error));
        once.Pulse();
        loop.EnablePulse();
        once.ResetToDefault();
        t.Step(4, Frame);
    }

    [Fact]
    public void A_shake_jitters_within_its_intensity_and_returns_home_after_its_duration()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "price", 100, 200);
        var shake = rect.SceneObject.AddComponent<UIShakeAnimation>();
        shake.Shake();
        var moved = false;
        for (var i = 0; i < 7; i++)
        {
            t.Step(1, Frame);
            var offset = rect.AnchoredPosition - new Vector2(100, 200);
            // The offset is limited by its length, not by each axis, and the extra 0.001 allows
            // for float rounding.
            Assert.True(offset.Length() <= 10.001f, $"offset {offset}");
            // One frame away from home is enough, since a jitter may also land on the home
            // position.
            moved |= offset != Vector2.Zero;
        }

        Assert.True(moved);
        t.Step(1, Frame);
        Assert.Equal(new Vector2(100, 200), rect.AnchoredPosition);
    }

    [Fact]
    public void A_press_shorter_than_a_frame_still_shrinks_the_button_which_grows_back_in_a_tenth()
    {
        using var t = new TestHost();
        var (button, scale) = PressButton(t);
        // Both events arrive before the step, so the button never sees a frame with the pointer
        // down.
        t.Host.Input.PointerDown(new Vector2(150, 150));
        t.Host.Input.PointerUp(new Vector2(150, 150));
        t.Step(1, Tick);
        // The shrink to 0.9 is immediate. Only the way back takes time: 0.1 of scale over four
        // ticks, so 0.95 after two of them.
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        t.Step(2, Tick);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 3);
        t.Step(2, Tick);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        // After four ticks the scale is 1 to four decimals. One more tick has to bring it to
        // exactly Vector3.One.
        t.Step(1, Tick);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.True(scale.IsActiveAndEnabled);
    }

    [Fact]
    public void A_held_press_keeps_the_button_small_until_released()
    {
        using var t = new TestHost();
        var (button, _) = PressButton(t);
        t.Host.Input.PointerDown(new Vector2(150, 150));
        t.Step(10, Tick);
        Assert.Equal(0.9f, button.Transform.LocalScale.Y, 4);
        t.Host.Input.PointerUp(new Vector2(150, 150));
        t.Step(4, Tick);
        Assert.Equal(1f, button.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void A_press_scale_without_its_tracker_logs_and_removes_itself()
    {
        using var t = new TestHost();
        var scale = Rect(Canvas(), "button").SceneObject.AddComponent<UIButtonScaleOnPress>();
        Assert.True(t.Logs.Contains("UIButtonScaleOnPress requires a ButtonStateTracker component to function properly.", LogLevel.Error));
        // The error is logged while the component is being added, but its removal is checked only
        // after a frame.
        t.Step();
        Assert.True(scale.IsDestroyed);
    }

    [Fact]
    public void A_hold_tracker_stays_held_until_both_fingers_lift_and_its_release_does_not_click()
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "spin", 100, 100, 200, 200).SceneObject;
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var hold = o.AddComponent<UIButtonHoldTracker>();
        var clicks = 0;
        var presses = 0;
        using var c = button.Clicked.Subscribe(_ => clicks++);
        using var p = hold.Pressed.Subscribe(_ => presses++);

        t.Host.Input.PointerDown(new Vector2(150, 150), pointerId: 0);
        t.Host.Input.PointerDown(new Vector2(250, 250), pointerId: 1);
        t.Step();
        Assert.True(hold.IsHeld);
        t.Host.Input.PointerUp(new Vector2(150, 150), pointerId: 0);
        t.Step();
        Assert.True(hold.IsHeld);
        t.Host.Input.PointerUp(new Vector2(250, 250), pointerId: 1);
        t.Step();
        Assert.False(hold.IsHeld);
        // Every finger counts as a press of its own, so there are two presses, and lifting them
        // must not click the button underneath.
        Assert.Equal((2, 0), (presses, clicks));

        // Other mouse buttons are not presses.
        t.Host.Input.PointerDown(new Vector2(150, 150), button: 1);
        t.Step();
        Assert.False(hold.IsHeld);
    }

    [Fact]
    public void Disabling_a_hold_tracker_lets_go_of_every_finger()
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "spin", 100, 100, 200, 200).SceneObject;
        o.AddComponent<Image>();
        var hold = o.AddComponent<UIButtonHoldTracker>();
        t.Host.Input.PointerDown(new Vector2(150, 150));
        t.Step();
        // The finger is never lifted. Disabling alone has to forget it, and enabling again must
        // not bring the hold back.
        hold.Enabled = false;
        hold.Enabled = true;
        Assert.False(hold.IsHeld);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_pressed_face_shows_only_on_an_operable_button(bool interactable, bool pressedLook)
    {
        using var t = new TestHost();
        var o = Rect(Canvas(), "buy", 100, 100, 200, 100).SceneObject;
        var face = o.AddComponent<Image>();
        var normal = new Sprite(new Texture(200, 100, "up"));
        var pressed = new Sprite(new Texture(200, 80, "down"));
        face.Sprite = normal;
        var content = Rect(o.Transform, "label", 0, 30, 200, 40);
        var button = o.AddComponent<Button>();
        button.Interactable = interactable;
        // The swap must not start before its button, face and sprites are set.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var swap = o.AddComponent<UIButtonPressedSpriteSwap>();
            swap._selectable = button;
            swap._faceImage = face;
            swap._pressedSprite = pressed;
            swap._contentRt = content;
        }

        t.Host.Input.PointerDown(new Vector2(150, 150));
        t.Step();
        // The pressed sprite is 80 high and the normal one 100. The face takes the height of its
        // sprite and the content goes down by the difference: 30 - 20 = 10.
        Assert.Equal(pressedLook ? (pressed, 80f, 10f) : (normal, 100f, 30f), (face.Sprite, face.RectTransform.Size.Y, content.AnchoredPosition.Y));
        t.Host.Input.PointerUp(new Vector2(150, 150));
        t.Step();
        Assert.Equal((normal, 100f, 30f), (face.Sprite, face.RectTransform.Size.Y, content.AnchoredPosition.Y));
    }

    [Fact]
    public void A_tile_scrolls_with_scaled_time_and_is_put_back_when_the_animation_goes()
    {
        using var t = new TestHost();
        var image = Rect(Canvas(), "stripes").SceneObject.AddComponent<Image>();
        // A start other than zero shows that the tile returns to its earlier offset and isn't
        // simply cleared.
        image.TextureOffset = new Vector2(0.5f, 0);
        UITileMoveAnimation tile;
        using (t.Host.Scenes.DeferLifecycle())
        {
            tile = image.SceneObject.AddComponent<UITileMoveAnimation>();
            tile._animationSpeed = new Vector2(1, 2);
        }

        t.Step(4, Frame);
        // Four frames are 0.25 s here, so a speed of (1, 2) adds (0.25, 0.5) to the start of (0.5,
        // 0).
        Assert.Equal(new Vector2(0.75f, 0.5f), image.TextureOffset);
        GameTime.TimeScale = 0;
        t.Step(4, Frame);
        Assert.Equal(new Vector2(0.75f, 0.5f), image.TextureOffset);
        tile.Destroy();
        t.Step();
        Assert.Equal(new Vector2(0.5f, 0), image.TextureOffset);
    }

    /// <summary>
    /// Builds a button covering 100 to 200 on both axes, so the tests press its middle at (150,
    /// 150).
    /// </summary>
    private static (Button Button, UIButtonScaleOnPress Scale) PressButton(TestHost t)
    {
        var o = Rect(Canvas(), "button", 100, 100, 100, 100).SceneObject;
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        UIButtonScaleOnPress scale;
        using (t.Host.Scenes.DeferLifecycle())
        {
            scale = o.AddComponent<UIButtonScaleOnPress>();
            // Reset runs before the component starts, so what it sets up is in place by then.
            scale.Reset();
        }

        return (button, scale);
    }
}
