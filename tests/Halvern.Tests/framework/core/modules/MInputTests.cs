/*
 * Drives an MInput component with simulated pointer events and checks the gestures, joystick
 * values and log lines that come out. Most tests call Spawn, which puts a full-screen image under
 * the component and writes what its events report into _heard as text. Pointer calls are taken up
 * by the frame stepped after them, so a test moves the pointer, steps the host, and then reads
 * _heard or the component's current values. The pixel thresholds assume a screen 1080 wide and
 * 1920 high unless a test sets another size.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Modules.Input;
using R3;

namespace Halvern.Tests.Framework.Core.Modules;

public sealed class MInputTests : IDisposable
{
    /// <summary>
    /// Swipes depend on speed as well as distance, so changing this frame length changes how fast
    /// each Drag is.
    /// </summary>
    private const float Frame = 1f / 60;

    private readonly TestHost _t = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so entries never carry over from one
    /// test to the next.
    /// </summary>
    private readonly List<string> _heard = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The first 0.1 s frame takes up the press and the last one the release, so tenths × 0.1 s
    /// lies between them: 0.9 s is still a tap, 1.1 s is not. The side is judged at the release, x
    /// = 1000, not at the press, x = 100.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(11, false)]
    public void A_press_released_within_the_longest_tap_time_is_a_tap_however_far_it_travelled(int tenths, bool tap)
    {
        var input = Spawn();
        Down(100, 900);
        _t.Step(1, 0.1f);
        Move(1000, 100);
        _t.Step(tenths - 1, 0.1f);
        Up(1000, 100);
        _t.Step(1, 0.1f);

        // The prefix "tap" also catches the "tap at" entry but not "right tap", which begins
        // differently and needs its own prefix.
        Assert.Equal(tap ? new[] { "tap", "tap at <1000, 100>", "right tap" } : Array.Empty<string>(), Heard("tap", "right tap", "left tap"));
    }

    /// <summary>
    /// Half of 1081 as an integer is 540. A tap at 540.5 lies beyond it and is right; one at
    /// exactly 540 is not greater and is left. Against a fractional half of 540.5 the first case
    /// would turn left.
    /// </summary>
    [Theory]
    [InlineData(540.5f, "right tap")]
    [InlineData(540f, "left tap")]
    public void A_tap_is_right_of_the_integer_half_width(float x, string side)
    {
        _t.Host.SetScreenSize(1081, 1920);
        Spawn();
        Tap(new Vector2(x, 500));
        Assert.Equal(side, Heard("right tap", "left tap").Single());
    }

    [Fact]
    public void A_hold_lasts_in_game_time_and_is_pressed_in_between()
    {
        var input = Spawn();
        GameTime.TimeScale = 0.5f;
        Down(300, 300);
        _t.Step();
        Assert.True(input.IsPressed.CurrentValue);
        _t.Step(60, Frame);
        Up(300, 300);
        _t.Step();

        Assert.False(input.IsPressed.CurrentValue);
        // The hold is announced ahead of the "down" entry of the same press, which is why it sits
        // at index 0.
        Assert.Equal("hold started", _heard[0]);
        // Sixty frames of 1/60 s at time scale 0.5 make 0.5 s of game time, against 1 s unscaled.
        // Only the beginning is compared, because the neighbouring steps and float rounding add
        // further digits.
        Assert.StartsWith("hold released after 0.5", _heard.Single(h => h.StartsWith("hold released", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_fast_flick_swipes_after_three_tenths_of_the_width_and_again_after_further_nine_twentieths()
    {
        Spawn();
        Down(100, 960);
        _t.Step();
        Drag(250, 960);
        // 423 − 100 = 323, one pixel short of the threshold.
        Drag(423, 960);
        Assert.DoesNotContain("swipe right", _heard);

        // 0.3 × 1080 = 324 from the start the last reset left (the press position).
        Drag(424, 960);
        Assert.Single(_heard, "swipe right");

        Drag(600, 960);
        // 909 − 424 = 485, again one pixel short.
        Drag(909, 960);
        Assert.Single(_heard, "swipe right");

        // A further 0.45 × 1080 = 486 from where the first swipe fired.
        Drag(910, 960);
        Assert.Equal(2, _heard.Count(h => h == "swipe right"));
        Assert.Empty(Heard("swipe up", "swipe down"));
    }

    /// <summary>
    /// The right swipe fires at 430, so a second one would need 430 + 486 = 916, which 800 does not
    /// reach. Turning back at 750 then moves the start to 800, the furthest point before the turn.
    /// </summary>
    [Fact]
    public void Reversing_a_drag_starts_the_swipe_again_from_the_position_before_the_reversal()
    {
        Spawn();
        Down(100, 960);
        _t.Step();
        Drag(250, 960);
        Drag(430, 960);
        Drag(800, 960);
        Assert.Single(_heard, "swipe right");

        Drag(750, 960);
        // 800 − 477 = 323 is one short of the first threshold.
        Drag(477, 960);
        Assert.DoesNotContain("swipe left", _heard);

        // The reversal left the start at 800: the first threshold (324) counts again, not the second.
        Drag(476, 960);
        Assert.Single(_heard, "swipe left");
    }

    /// <summary>
    /// The pointer covers 900 px on both axes, far more than the 324 px a swipe needs, but at 3 px
    /// per frame and axis, which is 180 px per second. Distance alone must therefore not be enough.
    /// </summary>
    [Fact]
    public void A_slow_drag_never_swipes()
    {
        Spawn();
        Down(100, 400);
        _t.Step();
        for (var i = 1; i <= 300; i++)
        {
            Drag(100 + (3 * i), 400 + (3 * i));
        }

        Up(1000, 1300);
        _t.Step();

        Assert.Empty(Heard("swipe"));
    }

    [Fact]
    public void Vertical_and_free_direction_swipes()
    {
        Spawn();
        Down(300, 300);
        _t.Step();
        // 200 px on each axis is about 283 px along the diagonal, below both thresholds.
        Drag(500, 500);
        Assert.Empty(Heard("swipe"));

        // 0.4 × 1080 = 432 from the press for the free direction; 324 up for the vertical.
        Drag(700, 700);
        // Now each axis has moved 400 px and the diagonal is about 566 px, so all three fire in
        // one frame. Up is growing y, and the free swipe carries a direction of length 1.
        Assert.Equal(new[] { "swipe right", "swipe up", "swipe <0.70710677, 0.70710677>" }, Heard("swipe"));
    }

    [Fact]
    public void The_static_joystick_deflects_from_the_press_while_dragging()
    {
        var input = Spawn(i => i.UseSmoothAnchorMovement = false);
        Down(500, 500);
        _t.Step();
        Assert.Equal(new Vector2(500, 500), input.StaticJoystickInputStartPoint.CurrentValue);
        Assert.False(input.StaticJoystickInputActive.CurrentValue);

        Drag(580, 500);
        Assert.True(input.StaticJoystickInputActive.CurrentValue);
        // The expected deflections fit a dead zone of 10 px and full deflection at 150 px: 80 px
        // gives (80 − 10) / 140 = 0.5. The 5 px drag below falls in the dead zone, and 300 px is
        // capped at 1.
        AssertClose(new Vector2(0.5f, 0), input.CurrentStaticJoystickInput.CurrentValue);

        Drag(505, 500);
        Assert.Equal(Vector2.Zero, input.CurrentStaticJoystickInput.CurrentValue);

        Drag(500, 800);
        AssertClose(new Vector2(0, 1), input.CurrentStaticJoystickInput.CurrentValue);

        Up(500, 800);
        _t.Step();
        Assert.False(input.StaticJoystickInputActive.CurrentValue);
    }

    /// <summary>
    /// With a preset anchor the deflection is measured from the node, so a press away from it
    /// already activates the stick without a drag. 90 px above the anchor gives (90 − 10) / 140 =
    /// 0.5714286.
    /// </summary>
    [Fact]
    public void The_static_joystick_can_be_centred_on_a_preset_node()
    {
        var anchor = SceneObject.CreateUI("anchor").RectTransform!;
        anchor.AnchoredPosition = new Vector2(200, 200);
        var input = Spawn(i =>
        {
            i.UsePresetAnchorPosition = true;
            i.PresetAnchor = anchor;
        });
        Assert.True(input.StaticJoystickUsePresetAnchorPosition);
        Assert.Equal(new Vector2(200, 200), input.StaticJoystickInputStartPoint.CurrentValue);

        Down(200, 290);
        _t.Step();
        Assert.True(input.StaticJoystickInputActive.CurrentValue);
        AssertClose(new Vector2(0, 0.5714286f), input.CurrentStaticJoystickInput.CurrentValue);

        Up(200, 290);
        _t.Step();
        Assert.False(input.StaticJoystickInputActive.CurrentValue);
    }

    [Fact]
    public void The_dynamic_joystick_anchor_jumps_to_half_its_range_behind_the_pointer()
    {
        var input = Spawn(i => i.UseSmoothAnchorMovement = false);
        Down(100, 100);
        _t.Step();
        Drag(400, 100);

        Assert.True(input.DynamicJoystickInputActive.CurrentValue);
        // The pointer is 300 px from the press, beyond the range of 180 px, so the anchor lands 90
        // px behind it: 400 − 90 = 310. Those 90 px then give the deflection 80 / 140.
        Assert.Equal(new Vector2(310, 100), input.DynamicJoystickInputStartPoint.CurrentValue);
        AssertClose(new Vector2(0.5714286f, 0), input.CurrentDynamicJoystickInput.CurrentValue);

        Up(400, 100);
        _t.Step();
        Assert.Equal(Vector2.Zero, input.CurrentDynamicJoystickInput.CurrentValue);
        Assert.False(input.DynamicJoystickInputActive.CurrentValue);
    }

    [Fact]
    public void The_smooth_dynamic_anchor_steps_towards_the_pointer_each_frame_until_within_range()
    {
        var input = Spawn();
        Down(100, 100);
        _t.Step();
        Drag(500, 100);
        // The anchor moves 7 px per frame while the pointer is more than 180 px away. It is still
        // 393 px behind here, so the deflection is capped at 1.
        Assert.Equal(new Vector2(107, 100), input.DynamicJoystickInputStartPoint.CurrentValue);
        AssertClose(new Vector2(1, 0), input.CurrentDynamicJoystickInput.CurrentValue);

        _t.Step(9, Frame);
        Assert.Equal(new Vector2(170, 100), input.DynamicJoystickInputStartPoint.CurrentValue);

        _t.Step(40, Frame);
        // It takes 32 steps of 7 px to reach 324, which is 176 px from the pointer; one step
        // earlier, at 317, the gap was 183 px. The remaining frames leave the anchor alone.
        Assert.Equal(new Vector2(324, 100), input.DynamicJoystickInputStartPoint.CurrentValue);
    }

    [Fact]
    public void Pointer_movement_returns_to_zero_shortly_after_the_last_drag()
    {
        var input = Spawn();
        var movements = new List<Vector2>();
        input.DragMovement.Subscribe(movements.Add);
        Down(100, 100);
        _t.Step();
        Drag(130, 100);
        Assert.Equal(new Vector2(30, 0), input.CurrentPointerMovement.CurrentValue);
        Drag(150, 110);
        Assert.Equal(new Vector2(20, 10), input.CurrentPointerMovement.CurrentValue);

        _t.Step(1, Frame);
        Assert.Equal(Vector2.Zero, input.CurrentPointerMovement.CurrentValue);
        Assert.True(input.IsPressed.CurrentValue);
        // DragMovement reports neither the first drag's (30, 0) nor the later return of
        // CurrentPointerMovement to zero.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(20, 10) }, movements);
    }

    [Fact]
    public void Plain_events_carry_the_event_positions_in_order()
    {
        Spawn();
        Down(100, 100);
        _t.Step();
        Drag(130, 100);
        Up(140, 100);
        _t.Step();

        // The release at 140 was not preceded by a move, yet "up" and "drag end" both carry 140,
        // and "up" comes first.
        Assert.Equal(
            new[] { "down <100, 100>", "drag begin <130, 100>", "drag <130, 100>", "up <140, 100>", "drag end <140, 100>" },
            Heard("down", "up", "drag"));
    }

    [Fact]
    public void Events_taken_by_ui_above_the_image_never_reach_it()
    {
        var input = Spawn();
        // The panel sorts above the input image and covers 0 to 400 on both axes, so it takes the
        // tap at 200 but not the one at 600.
        UiScreen.Box(UiScreen.Canvas("popup", sortOrder: 5), 0, 0, 400, 400, "panel");
        Tap(new Vector2(200, 200));
        Assert.Empty(_heard);

        Tap(new Vector2(600, 600));
        Assert.Contains("tap", _heard);
        Assert.Equal(new Vector2(600, 600), input.CurrentPointerPosition.CurrentValue);
    }

    [Fact]
    public void A_second_binding_scales_the_authored_distances_again_instead_of_the_scaled_ones()
    {
        _t.Host.SetScreenSize(1080, 2400);
        var input = Spawn(i => i.UseSmoothAnchorMovement = false);

        // On 1080 × 2400 every scaled distance is 1.25 times the authored one: the anchor trails by at most 225.
        Assert.Equal(new Vector2(375, 100), JumpedAnchor());
        // Disabling and enabling binds again. Had the scaled distances been scaled once more, the
        // anchor would trail by 90 × 1.5625 = 140.625 instead of 90 × 1.25 = 112.5, and 487.5 −
        // 112.5 = 375 would no longer come out.
        input.Enabled = false;
        input.Enabled = true;
        Assert.Equal(new Vector2(375, 100), JumpedAnchor());

        Vector2 JumpedAnchor()
        {
            Down(100, 100);
            _t.Step();
            Drag(487.5f, 100);
            Up(487.5f, 100);
            _t.Step();
            return input.DynamicJoystickInputStartPoint.CurrentValue;
        }
    }

    [Fact]
    public void Disabling_drops_every_handler_and_timer()
    {
        var input = Spawn();
        Down(100, 100);
        _t.Step();
        Drag(300, 100);
        input.Enabled = false;
        _t.Step(2, Frame);
        // The timer that would set the movement back to zero went with the binding, so the last
        // drag's value stays.
        Assert.Equal(new Vector2(200, 0), input.CurrentPointerMovement.CurrentValue);

        _heard.Clear();
        Up(300, 100);
        Tap(new Vector2(500, 500));
        Assert.Empty(_heard);
    }

    [Fact]
    public void Without_an_image_nothing_is_bound_and_the_gap_is_logged()
    {
        // Created outside DeferLifecycle, the component starts within AddComponent, before an
        // image could be assigned.
        var input = new SceneObject("Input").AddComponent<MInput>();
        Assert.Same(input, MInput.Resolve());
        Assert.Equal(new[] { "<b>[MInput]:</b> No input image is set; no input is bound." }, _t.Messages(LogLevel.Error));
    }

    /// <summary>What was heard that begins with one of <paramref name="prefixes"/>, in order.</summary>
    private string[] Heard(params string[] prefixes) =>
        _heard.Where(h => prefixes.Any(p => h.StartsWith(p, StringComparison.Ordinal))).ToArray();

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    private MInput Spawn(Action<MInput>? setup = null)
    {
        var image = UiScreen.FullImage(UiScreen.Canvas());
        MInput input;
        // Holding the lifecycle back lets the image and the caller's setup be in place before the
        // component binds its input.
        using (_t.Host.Scenes.DeferLifecycle())
        {
            input = new SceneObject("Input").AddComponent<MInput>();
            input.InputImage = image;
            setup?.Invoke(input);
        }

        input.OnTap.Subscribe(_ => _heard.Add("tap"));
        input.OnTapWithPosition.Subscribe(p => _heard.Add("tap at " + p));
        input.OnLeftTap.Subscribe(_ => _heard.Add("left tap"));
        input.OnRightTap.Subscribe(_ => _heard.Add("right tap"));
        input.OnHoldStarted.Subscribe(_ => _heard.Add("hold started"));
        input.OnHoldReleased.Subscribe(s => _heard.Add("hold released after " + s.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        input.OnSwipeRight.Subscribe(_ => _heard.Add("swipe right"));
        input.OnSwipeLeft.Subscribe(_ => _heard.Add("swipe left"));
        input.OnSwipeUp.Subscribe(_ => _heard.Add("swipe up"));
        input.OnSwipeDown.Subscribe(_ => _heard.Add("swipe down"));
        input.OnSwipe.Subscribe(d => _heard.Add("swipe " + d));
        input.OnPointerDown.Subscribe(p => _heard.Add("down " + p));
        input.OnPointerUp.Subscribe(p => _heard.Add("up " + p));
        input.OnDragBegin.Subscribe(p => _heard.Add("drag begin " + p));
        input.OnDrag.Subscribe(p => _heard.Add("drag " + p));
        input.OnDragEnd.Subscribe(p => _heard.Add("drag end " + p));
        return input;
    }

    private void Down(float x, float y) => _t.Host.Input.PointerDown(new Vector2(x, y));

    private void Move(float x, float y) => _t.Host.Input.PointerMove(new Vector2(x, y));

    private void Up(float x, float y) => _t.Host.Input.PointerUp(new Vector2(x, y));

    /// <summary>One move of the pressed pointer and the frame that processes it.</summary>
    private void Drag(float x, float y)
    {
        Move(x, y);
        _t.Step(1, Frame);
    }

    /// <summary>
    /// Press and release arrive in the same frame, so a tap takes no measurable time.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _t.Host.Input.PointerDown(at);
        _t.Host.Input.PointerUp(at);
        _t.Step();
    }
}
