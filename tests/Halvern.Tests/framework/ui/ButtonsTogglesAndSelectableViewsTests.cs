/*
 * Checks the procedural button, the improved toggle and the selectable view by the state they
 * leave on images, canvas groups and transforms. The helpers at the end build a widget inside
 * DeferLifecycle, so its parts are assigned before it starts up, which happens as the helper
 * returns. Tests then set properties or send pointer, key and selection input, and step the host.
 * Tests that look at an animation half-way pass their own frame lengths, and their expected
 * numbers depend on these.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Testing;
using Orlick.Core.UI;
using Orlick.Utilities;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Framework.UI;

public class ButtonsTogglesAndSelectableViewsTests
{
    [Fact]
    public void A_procedural_button_shows_its_interactable_and_its_greyed_colours()
    {
        using var t = new TestHost();
        var (button, face, shadow) = Procedural(t);
        // No frame has been stepped, so the button paints its parts as it starts up.
        Assert.Equal((Color.FromBytes(164, 225, 0), Color.FromBytes(113, 184, 1)), (face.Color, shadow.Color));
        // The face was stretched over the whole rectangle by the helper; the button itself lifts
        // its lower edge by 18, which leaves the shadow visible below.
        Assert.Equal((75f, 75f, 18f), (face.CornerRadius, shadow.CornerRadius, face.RectTransform.OffsetMin.Y));

        button.Interactable = false;
        Assert.Equal((Color.FromBytes(165, 165, 165), Color.FromBytes(138, 138, 138)), (face.Color, shadow.Color));
    }

    [Fact]
    public void A_darkened_shadow_keeps_the_face_hue_and_saturation_twenty_points_darker()
    {
        using var t = new TestHost();
        var (button, face, shadow) = Procedural(t);
        button.ButtonColor = new ColorHSV(120f, 0.5f, 0.88f);
        button.ShadowType = TypeOfShadow.Darkening;

        ColorHSV f = face.Color;
        ColorHSV s = shadow.Color;
        // The face is converted from HSV to Color and back, so the values are rounded to absorb
        // floating-point error.
        Assert.Equal((120f, 0.5f, 0.88f), (MathF.Round(f.h, 3), MathF.Round(f.s, 3), MathF.Round(f.v, 3)));
        // Only the value drops: 0.88 - 0.20 = 0.68, with hue, saturation and full opacity
        // unchanged.
        Assert.Equal((120f, 0.5f, 0.68f, 1f), (MathF.Round(s.h, 3), MathF.Round(s.s, 3), MathF.Round(s.v, 3), s.a));
    }

    [Fact]
    public void Setting_a_property_to_its_current_value_does_not_redraw()
    {
        using var t = new TestHost();
        var (button, face, _) = Procedural(t);
        // Black serves as a marker painted behind the button's back: a redraw would replace it.
        // The two assignments that follow repeat the current values, so it must survive.
        face.Color = Color.Black;
        button.ButtonRoundness = 75f;
        button.ButtonColor = Color.FromBytes(164, 225, 0);
        Assert.Equal(Color.Black, face.Color);

        // A real change redraws everything, so the face also gets its own colour back, not just
        // the new corners.
        button.ButtonRoundness = 40f;
        Assert.Equal((40f, Color.FromBytes(164, 225, 0)), (face.CornerRadius, face.Color));
    }

    [Fact]
    public void An_unknown_shadow_type_is_refused_with_a_log_line()
    {
        using var t = new TestHost();
        var (button, face, _) = Procedural(t);
        face.Color = Color.Black;
        // The value 0 is rejected by the setter with an error, and the black marker shows that
        // nothing was redrawn.
        button.ShadowType = (TypeOfShadow)0;
        Assert.True(t.Logs.Contains("Shadow type 0 is out of range", LogLevel.Error));
        Assert.Equal(Color.Black, face.Color);
    }

    [Fact]
    public void A_pressed_procedural_button_shrinks_and_on_release_turns_back_from_where_it_stands()
    {
        using var t = new TestHost();
        var (button, _, _) = Procedural(t);
        var at = new Vector2(150, 150);
        t.Host.Input.PointerDown(at);
        // This frame delivers the press and starts the routine, which does not yet count the time
        // of the frame.
        t.Step(1, Frame);
        Assert.Equal(SelectionState.Pressed, button.State);

        // Scaled time: the press routine starts in the frame of the press and runs a tenth of a second.
        t.Step(1, 0.05f);
        var half = button.Transform.LocalScale.X;
        // Half of the tenth of a second has passed, so the scale is half-way from 1 to 0.95.
        Assert.Equal(0.975f, half, 3);
        t.Host.Input.PointerUp(at);
        // The release starts a new routine, and its first frame again leaves the scale where it
        // stood instead of jumping to the fully pressed size.
        t.Step(1, 0.025f);
        Assert.Equal(half, button.Transform.LocalScale.X, 4);
        t.Step(1, 0.025f);
        // 0.025 of 0.1 seconds is a quarter of the way back: 0.975 + 0.025 * 0.25 = 0.98125.
        // Starting from the full press would give a smaller number.
        Assert.Equal(half + ((1f - half) * 0.25f), button.Transform.LocalScale.X, 3);
        t.Step(4, 0.025f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Disabling_a_procedural_button_mid_press_puts_its_scale_back()
    {
        using var t = new TestHost();
        var (button, _, _) = Procedural(t);
        t.Host.Input.PointerDown(new Vector2(150, 150));
        t.Step(3, Frame);
        button.Enabled = false;
        // There is no step after disabling, so the scale is restored at once and does not wait for
        // a routine to finish.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_toggle_moved_left_while_on_stays_on_without_animating()
    {
        using var t = new TestHost();
        var (toggle, on, off) = Improved(t, isOn: true);
        // The toggle has to be selected first, since key navigation goes to the selected object.
        // Left asks for the on state, which it already has.
        t.Host.EventSystem.Select(toggle.SceneObject);
        t.Host.Input.Key(Keys.Left);
        t.Step(1, Frame);
        Assert.True(toggle.ToggledValueRx.Value);
        Assert.False(on.IsAnimationInProgress || off.IsAnimationInProgress);
        Assert.Equal((true, false), (on.SceneObject.ActiveSelf, off.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Navigation_and_submit_switch_the_toggle_with_a_cross_fade_of_its_faces()
    {
        using var t = new TestHost();
        var (toggle, on, off) = Improved(t, isOn: true);
        var values = new List<bool>();
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(toggle.ToggledValueRx, values.Add);
        t.Host.EventSystem.Select(toggle.SceneObject);

        t.Host.Input.Key(Keys.Right);
        t.Step(1, Frame);
        // The fade has only begun, yet the Toggle below already reads off: the value changes at
        // once and the faces catch up over the next frames.
        Assert.True(on.IsAnimationInProgress && off.IsAnimationInProgress);
        Assert.False(toggle.GetComponent<Toggle>()!.IsOn);
        t.Step(4, Frame);
        Assert.Equal((false, true), (on.SceneObject.ActiveSelf, off.SceneObject.ActiveSelf));

        t.Host.Input.Key(Keys.Up);
        t.Host.Input.Key(Keys.Enter);
        t.Step(5, Frame);
        // The first entry is the value handed over on subscribing, the second comes from Right. Up
        // and Enter together add just one more change.
        Assert.Equal([true, false, true], values);
        Assert.True(toggle.GetComponent<Toggle>()!.IsOn);
        Assert.Equal((true, false), (on.SceneObject.ActiveSelf, off.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_explicit_buttons_work_only_as_a_pair_and_only_towards_the_other_state()
    {
        using var t = new TestHost();
        var canvas = Canvas();
        var onButton = Clickable(canvas, "on", 0);
        var offButton = Clickable(canvas, "off", 300);
        var (toggle, _, _) = Improved(t, isOn: false, onButton, offButton);

        // The on button covers x from 0 to 100 and the off button from 300 to 400, so 50 and 350
        // hit their centres. Pressing the button of the current state changes nothing.
        Click(t, 350);
        Assert.False(toggle.ToggledValueRx.Value);
        Click(t, 50);
        Assert.True(toggle.ToggledValueRx.Value);
        Click(t, 50);
        Assert.True(toggle.ToggledValueRx.Value);
        Click(t, 350);
        Assert.False(toggle.ToggledValueRx.Value);

        // With the off button left null, the on button does not work for this toggle either.
        var (single, _, _) = Improved(t, isOn: false, onButton, null);
        Click(t, 50);
        Assert.False(single.ToggledValueRx.Value);
    }

    [Fact]
    public void A_selectable_view_enabled_while_selected_shows_the_selected_look_at_once()
    {
        using var t = new TestHost();
        var (view, selected, notSelected) = Selectable(t);
        // Selection happens while the view is off, so it cannot hear of the change and must look
        // up the current selection when it is enabled. No step follows, so the look is set without
        // a fade.
        view.Enabled = false;
        t.Host.EventSystem.Select(view.SceneObject);
        view.Enabled = true;
        Assert.Equal((1f, true, 0f, false), (selected.Alpha, selected.SceneObject.ActiveSelf, notSelected.Alpha, notSelected.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_selectable_view_cross_fades_in_a_tenth_of_a_second_as_selection_moves()
    {
        using var t = new TestHost();
        var (view, selected, notSelected) = Selectable(t);
        Assert.Equal((0f, 1f), (selected.Alpha, notSelected.Alpha));
        t.Host.EventSystem.Select(view.SceneObject);
        // The first frame starts the fade without counting its own 0.025 seconds. The next 0.05
        // out of 0.1 seconds brings both groups to one half, and another 0.05 completes it.
        t.Step(1, 0.025f);
        t.Step(1, 0.05f);
        Assert.Equal((0.5f, 0.5f), (MathF.Round(selected.Alpha, 4), MathF.Round(notSelected.Alpha, 4)));
        t.Step(1, 0.05f);
        Assert.Equal((1f, false), (selected.Alpha, notSelected.SceneObject.ActiveSelf));

        // Called directly, this sets the end state at once, with no frames in between.
        view.NotSelected();
        Assert.Equal((0f, 1f), (selected.Alpha, notSelected.Alpha));
    }

    private static (PIButton Button, Image Face, Image Shadow) Procedural(TestHost t)
    {
        // The rectangle spans 100 to 400 across and 100 to 220 upwards, which is why the press
        // tests point at (150, 150).
        var rect = Rect(Canvas(), "play", 100, 100, 300, 120);
        var shadow = Part(rect, "shadow");
        var face = Part(rect, "face");
        // Leaving this block, even through the return, runs the deferred start-up, so both images
        // must be assigned inside it.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var button = rect.SceneObject.AddComponent<PIButton>();
            button.MainPartPI = face;
            button.ShadowPartPI = shadow;
            return (button, face, shadow);
        }
    }

    private static Image Part(RectTransform parent, string name)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect.SceneObject.AddComponent<Image>();
    }

    private static (UIEImprovedToggle Toggle, UISmoothActiveStateSwitchWithFade On, UISmoothActiveStateSwitchWithFade Off) Improved(TestHost t, bool isOn, Button? onButton = null, Button? offButton = null)
    {
        var rect = Rect(Canvas(), "sound", 500, 500, 200, 100);
        var on = Rect(rect, "on").SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        var off = Rect(rect, "off").SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
        // The starting state is set before the improved toggle is added, so that it starts up with
        // the wanted value and no change is announced.
        rect.SceneObject.AddComponent<Toggle>().SetIsOnWithoutNotify(isOn);
        using (t.Host.Scenes.DeferLifecycle())
        {
            var toggle = rect.SceneObject.AddComponent<UIEImprovedToggle>();
            toggle._toggledOnPart = on;
            toggle._toggledOffPart = off;
            toggle._toggleOnButton = onButton;
            toggle._toggleOffButton = offButton;
            return (toggle, on, off);
        }
    }

    private static Button Clickable(RectTransform canvas, string name, float x)
    {
        var rect = Rect(canvas, name, x, 0, 100, 100);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<Button>();
    }

    private static void Click(TestHost t, float x)
    {
        // Press and release are queued at the same point before a single step, so one frame
        // handles the whole click. A y of 50 is the middle of the 100-unit-high buttons.
        t.Host.Input.PointerDown(new Vector2(x, 50));
        t.Host.Input.PointerUp(new Vector2(x, 50));
        t.Step();
    }

    private static (UISelectableElementView View, CanvasGroup Selected, CanvasGroup NotSelected) Selectable(TestHost t)
    {
        var rect = Rect(Canvas(), "row", 0, 0, 200, 100);
        var selected = Rect(rect, "selected").SceneObject.AddComponent<CanvasGroup>();
        var notSelected = Rect(rect, "plain").SceneObject.AddComponent<CanvasGroup>();
        using (t.Host.Scenes.DeferLifecycle())
        {
            var view = rect.SceneObject.AddComponent<UISelectableElementView>();
            view._selectedViewCgs.Add(selected);
            view._notSelectedViewCgs.Add(notSelected);
            return (view, selected, notSelected);
        }
    }
}
