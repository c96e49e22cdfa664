/*
 * Checks the components that show or hide an object gradually, by opacity, size, scale, sprite
 * alpha or light intensity, and the one that moves a UI colour. A test builds its object under a
 * TestHost, asks for a switch, steps frames of 1/16 s and reads the value part-way and at the end.
 * The expected values put a switch at 0.25 s, four frames, except for the light at 0.75 s, twelve
 * frames. Settings that a component reads when it starts are written inside DeferLifecycle, which
 * holds the start back until the scope closes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Testing;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Framework.UI;

public class SmoothSwitchTests
{
    /// <summary>
    /// Lets one theory cover the four switch components. A new kind needs an arm in both switch
    /// expressions of that theory, since their default arms treat an unlisted kind as the light.
    /// </summary>
    public enum SwitchKind
    {
        Fade,
        Resize,
        Sprite,
        Light,
    }

    /// <summary>
    /// The object has to be active from the first moment or nothing of the fade would be seen, so
    /// activation comes at once, while opacity starts at 0 and input stays off. Two of four frames
    /// give 2/4 = 0.5; input comes on with the last frame.
    /// </summary>
    [Fact]
    public void A_fade_switch_on_an_inactive_object_fades_in_from_zero_and_is_not_operable_until_the_end()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: false);

        fade.SmoothSetActive(true);
        Assert.True(fade.SceneObject.ActiveSelf);
        Assert.Equal((0f, false), (group.Alpha, group.Interactable));
        t.Step(2, Frame);
        Assert.Equal((0.5f, false), (group.Alpha, group.Interactable));
        Assert.True(fade.IsAnimationInProgress);
        t.Step(2, Frame);
        Assert.Equal((1f, true), (group.Alpha, group.Interactable));
        Assert.False(fade.IsAnimationInProgress);
    }

    [Fact]
    public void A_fade_switch_operable_while_animating_stays_operable()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: false, interactableWhileAnimating: true);
        fade.SmoothSetActive(true);
        t.Step(1, Frame);
        Assert.True(group.Interactable);
    }

    /// <summary>
    /// A reversal doesn't run the remaining time backwards. It starts a new four-frame fade from
    /// the opacity reached, so a smaller distance is covered more slowly.
    /// </summary>
    [Fact]
    public void Reversing_half_way_starts_from_the_present_opacity_takes_a_full_duration_and_deactivates_at_zero()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: false);
        fade.SmoothSetActive(true);
        t.Step(2, Frame);

        // From 0.5, two of four frames leave 0.5 × (1 − 2/4) = 0.25. At the pace of a fade from 1
        // the opacity would already be 0 here.
        fade.SmoothSetActive(false);
        t.Step(2, Frame);
        Assert.Equal(0.25f, group.Alpha);
        // The third frame leaves some opacity, so the object must still be active; only the
        // fourth, which reaches 0, may switch it off.
        t.Step(1, Frame);
        Assert.True(fade.SceneObject.ActiveSelf);
        t.Step(1, Frame);
        Assert.Equal(0f, group.Alpha);
        Assert.False(fade.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The switch compares the request with the state it was last set to, not with the opacity it
    /// finds. The 0.3 written from outside therefore survives, and no animation starts.
    /// </summary>
    [Fact]
    public void Switching_on_what_is_already_on_changes_nothing_even_after_an_outside_change()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: true);
        group.Alpha = 0.3f;
        fade.SmoothSetActive(true);
        t.Step(4, Frame);
        Assert.Equal(0.3f, group.Alpha);
        Assert.False(fade.IsAnimationInProgress);
    }

    [Fact]
    public void Deactivating_the_object_mid_fade_rests_it_hidden()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: false);
        fade.SmoothSetActive(true);
        t.Step(2, Frame);

        // Nothing steps the host between this call and the check, so the reset to hidden must
        // happen during deactivation itself.
        fade.SceneObject.SetActive(false);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, fade.IsAnimationInProgress));

        // The target is off again: switching on is a fresh fade from 0.
        fade.SmoothSetActive(true);
        t.Step(1, Frame);
        Assert.Equal(0.25f, group.Alpha);
    }

    /// <summary>
    /// The group is authored as not interactable, so showing it must bring back that false, not a
    /// plain true. Both calls are checked without a step in between.
    /// </summary>
    [Fact]
    public void The_instant_switch_applies_the_state_and_the_authored_operability_at_once()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(active: true, interactable: false);
        fade.InstantSetActive(false);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, fade.SceneObject.ActiveSelf));
        fade.InstantSetActive(true);
        Assert.Equal((1f, false, true), (group.Alpha, group.Interactable, fade.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// At time scale zero, a switch that follows game time stands still and one that follows real
    /// time moves on. The resize rows pin the opposite sense of the flag: that component moves with
    /// _useScaledTime true and stands with it false. Either way the switch counts as in progress
    /// after two of its four frames.
    /// </summary>
    [Theory]
    [InlineData(SwitchKind.Fade, true, false)]
    [InlineData(SwitchKind.Fade, false, true)]
    [InlineData(SwitchKind.Sprite, true, false)]
    [InlineData(SwitchKind.Sprite, false, true)]
    [InlineData(SwitchKind.Light, true, false)]
    [InlineData(SwitchKind.Light, false, true)]
    [InlineData(SwitchKind.Resize, false, false)]
    [InlineData(SwitchKind.Resize, true, true)]
    public void At_time_scale_zero_a_switch_progresses_only_on_real_time(SwitchKind kind, bool useScaledTime, bool progresses)
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var o = Rect(canvas, "target", width: 200, height: 100).SceneObject;
        var renderer = o.AddComponent<SpriteRenderer>();
        var light = o.AddComponent<Light2D>();
        SmoothActiveStateSwitch smooth;
        // The flag is set before the scope closes, so the component already has it when it starts.
        using (t.Host.Scenes.DeferLifecycle())
        {
            smooth = kind switch
            {
                SwitchKind.Fade => o.AddComponent<UISmoothActiveStateSwitchWithFade>(),
                SwitchKind.Resize => o.AddComponent<UISmoothActiveStateSwitchWithResize>(),
                SwitchKind.Sprite => o.AddComponent<SpriteSmoothSwitch>(),
                _ => o.AddComponent<LightSmoothSwitch>(),
            };
            smooth._useScaledTime = useScaledTime;
        }

        // Reads the quantity the chosen component animates. The test adds no CanvasGroup itself,
        // so the fade arm relies on one being there once the fade switch has started.
        float Quantity() => kind switch
        {
            SwitchKind.Fade => o.GetComponent<CanvasGroup>()!.Alpha,
            SwitchKind.Resize => o.RectTransform!.Size.X,
            SwitchKind.Sprite => renderer.Color.A,
            _ => light.Intensity,
        };

        // Taken after the component has started and before time is stopped, so a lower reading
        // later can only come from the switch.
        var shown = Quantity();
        GameTime.TimeScale = 0;
        smooth.SmoothSetActive(false);
        t.Step(2, Frame);
        Assert.Equal(progresses, Quantity() < shown);
        Assert.True(smooth.IsAnimationInProgress);
    }

    /// <summary>
    /// Six of twelve frames halve the intensity, 2 to 1. The way back ends at 2, which shows that
    /// the switch keeps the intensity it found at the start and doesn't take 1 or the current 0 as
    /// its full value.
    /// </summary>
    [Fact]
    public void The_light_switch_takes_three_quarters_of_a_second()
    {
        using var t = new TestHost();
        var o = new SceneObject("lamp");
        var light = o.AddComponent<Light2D>();
        // Set before the switch is added, so that 2 is the intensity it takes as fully on.
        light.Intensity = 2f;
        var smooth = o.AddComponent<LightSmoothSwitch>();
        Assert.Equal(0.75f, smooth.SwitchDuration);
        smooth.SmoothSetActive(false);
        t.Step(6, Frame);
        Assert.Equal(1f, light.Intensity);
        t.Step(6, Frame);
        Assert.Equal((0f, false), (light.Intensity, o.ActiveSelf));
        smooth.SmoothSetActive(true);
        t.Step(12, Frame);
        Assert.Equal(2f, light.Intensity);
    }

    /// <summary>
    /// The authored alpha of 0.8 is the upper end of the fade, so half-way is 0.8 × 0.5 = 0.4 and
    /// the return stops at 0.8. Red, green and blue must come through both directions unchanged.
    /// </summary>
    [Fact]
    public void The_sprite_switch_fades_only_the_alpha()
    {
        using var t = new TestHost();
        var o = new SceneObject("sprite");
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var smooth = o.AddComponent<SpriteSmoothSwitch>();
        smooth.SmoothSetActive(false);
        t.Step(2, Frame);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.4f), renderer.Color);
        t.Step(2, Frame);
        smooth.SmoothSetActive(true);
        t.Step(4, Frame);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), renderer.Color);
    }

    /// <summary>
    /// With _resizeByWidth off, the height alone is animated: 80, then 40 after two frames, then 0
    /// after four, when the object is also switched off.
    /// </summary>
    [Fact]
    public void A_height_only_resize_brings_the_height_to_zero_and_keeps_the_width()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "badge", 10, 20, 200, 80);
        UISmoothActiveStateSwitchWithResize resize;
        using (t.Host.Scenes.DeferLifecycle())
        {
            resize = rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
            resize._resizeByWidth = false;
        }

        resize.SmoothSetActive(false);
        t.Step(2, Frame);
        Assert.Equal(new Vector2(200, 40), rect.Size);
        t.Step(2, Frame);
        Assert.Equal(new Vector2(200, 0), rect.Size);
        Assert.False(rect.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// While its anchors are apart, a rectangle takes its size from the parent, so it can't be
    /// animated freely. Start-up brings both anchors to the centre, and the lower-left corner and
    /// the size, read beforehand, must not move by it.
    /// </summary>
    [Fact]
    public void A_stretched_rectangle_is_pinned_to_a_point_of_the_same_place_and_size_before_resizing()
    {
        using var t = new TestHost();
        var parent = Rect(Canvas(), "row", 100, 100, 400, 200);
        var rect = SceneObject.CreateUI("stretched", parent).RectTransform!;
        rect.Stretch();
        rect.OffsetMin = new Vector2(10, 20);
        var corner = rect.TransformPoint(new Vector3(rect.Rect.X, rect.Rect.Y, 0));
        var size = rect.Size;

        rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(size, rect.Size);
        Assert.Equal(corner, rect.TransformPoint(new Vector3(rect.Rect.X, rect.Rect.Y, 0)));
    }

    /// <summary>
    /// Only X and Y are replaced by 1; Z keeps its 0. The later shrink works from the replaced
    /// scale, so two of four frames give 0.5, where a start from 0 would show no change at all.
    /// </summary>
    [Fact]
    public void A_scale_resize_with_a_zero_scale_warns_and_uses_one()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "icon");
        rect.LocalScale = Vector3.Zero;
        UISmoothActiveStateSwitchWithResize resize;
        using (t.Host.Scenes.DeferLifecycle())
        {
            resize = rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
            resize._resizeViaScale = true;
        }

        Assert.True(t.Logs.Contains(" [!] Original scale is zero on icon. Layout may not be ready yet. Use default scale instead.", LogLevel.Warning));
        Assert.Equal(new Vector3(1, 1, 0), rect.LocalScale);
        resize.SmoothSetActive(false);
        t.Step(2, Frame);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), rect.LocalScale);
    }

    /// <summary>
    /// Unlike the scale variant, which warns and goes on with a default, an empty size is logged as
    /// an error. The component starts as soon as it is added, so no step is needed before the
    /// check.
    /// </summary>
    [Fact]
    public void A_size_resize_with_a_zero_size_logs_an_error()
    {
        using var t = new TestHost();
        var rect = Rect(Canvas(), "empty", width: 0, height: 0);
        rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>();
        Assert.True(t.Logs.Contains("Original size is zero on empty. Layout may not be ready yet.", LogLevel.Error));
    }

    /// <summary>
    /// The property also depends on the object being active, so a switch recorded as running on an
    /// inactive object reads as not in progress.
    /// </summary>
    [Fact]
    public void A_switch_is_not_in_progress_while_its_object_is_inactive()
    {
        using var t = new TestHost();
        var (fade, _) = Fade(active: true);
        fade.SmoothSetActive(false);
        Assert.True(fade.IsAnimationInProgress);

        // With the component itself off, deactivating the object leaves the switch recorded as under way.
        fade.Enabled = false;
        fade.SceneObject.SetActive(false);
        Assert.False(fade.IsAnimationInProgress);
    }

    /// <summary>
    /// Time scale is zero throughout, so any movement comes from real time. Black to white is at
    /// 0.5 after two of four frames.
    /// </summary>
    [Fact]
    public void The_colour_switch_moves_to_the_new_colour_in_real_time_and_ignores_the_colour_it_shows()
    {
        using var t = new TestHost();
        var image = Rect(Canvas(), "badge").SceneObject.AddComponent<Image>();
        image.Color = Color.Black;
        var colour = image.SceneObject.AddComponent<UIColorSmoothSwitch>();
        GameTime.TimeScale = 0;

        colour.SmoothSwitchTo(Color.White);
        t.Step(2, Frame);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);

        // The colour already shown starts nothing: the running switch holds where it is.
        colour.SmoothSwitchTo(image.Color);
        // Four frames are more than the two the first switch had left, so it would have reached
        // white by now had it gone on.
        t.Step(4, Frame);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);

        colour.InstantSwitchTo(Color.Red);
        Assert.Equal(Color.Red, image.Color);
        // The default is the colour the image had when the component was added, black, not the red
        // or the grey shown since.
        colour.ResetToDefault();
        Assert.Equal(Color.Black, image.Color);
    }

    /// <summary>
    /// The calls after the error have no assertion of their own: the test passes as long as neither
    /// they nor the following frames throw.
    /// </summary>
    [Fact]
    public void A_colour_switch_without_image_or_text_logs_and_stays_idle()
    {
        using var t = new TestHost();
        var colour = Rect(Canvas(), "bare").SceneObject.AddComponent<UIColorSmoothSwitch>();
        Assert.True(t.Logs.Contains("No Image or Text component found for the color smooth switch.", LogLevel.Error));
        colour.SmoothSwitchTo(Color.Red);
        colour.InstantSwitchTo(Color.Red);
        t.Step(4, Frame);
    }

    /// <summary>
    /// Builds a badge with a fade switch. Operability and active state are set before the switch is
    /// added, so that it takes them as its authored starting point. The flag for input during the
    /// animation follows after adding, without DeferLifecycle; the one test that turns it on uses
    /// an inactive object and has it set before the first switch.
    /// </summary>
    private static (UISmoothActiveStateSwitchWithFade Fade, CanvasGroup Group) Fade(bool active, bool interactableWhileAnimating = false, bool interactable = true)
    {
        var o = Rect(Canvas(), "badge").SceneObject;
        var group = o.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        o.SetActive(active);
        var fade = o.AddComponent<UISmoothActiveStateSwitchWithFade>();
        fade._interactableWhileAnimating = interactableWhileAnimating;
        return (fade, group);
    }
}
