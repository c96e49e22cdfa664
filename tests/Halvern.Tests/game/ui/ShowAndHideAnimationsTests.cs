/*
 * Checks the fade, slide and scale animations that windows use when they show and hide. A helper
 * builds each animation with its target; the test then calls BeforeStart to set the starting state
 * and Play to run it, and steps frames by hand. Play applies the current frame's time at once, so
 * a value is already one frame along when the call returns. ResetDefaultState brings back the look
 * the target had before the animation.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Halvern.Testing;
using Halvern.Tests.Framework.UI;
using Halvern.UI;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.UI;
using static Halvern.Tests.Framework.UI.WidgetKit;

namespace Halvern.Tests.Game.UI;

public class ShowAndHideAnimationsTests
{
    [Fact]
    public void A_quarter_second_fade_at_time_scale_zero_ends_after_a_quarter_second_of_real_time()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(t, duration: 0.25f);
        // Stopped game time shows that the fade runs on unscaled time.
        GameTime.TimeScale = 0;
        // Gives the current frame a length before Play counts it. One frame is a quarter of this
        // fade, so the alpha is 0.25 right after the call and 0.75 two frames later.
        t.Step(1, Frame);

        fade.BeforeStart();
        var play = fade.Play(CancellationToken.None);
        Assert.Equal(0.25f, group.Alpha);
        t.Step(2, Frame);
        Assert.Equal((0.75f, false), (group.Alpha, play.IsCompleted));
        t.Step(2, Frame);
        Assert.Equal((1f, true), (group.Alpha, play.IsCompletedSuccessfully));
    }

    [Fact]
    public void A_zero_duration_puts_each_animation_at_its_end_in_the_first_frame()
    {
        using var t = new TestHost();
        ConfigLibrary.Load();
        var (fade, group) = Fade(t, duration: 0f);
        var (move, rect) = Move(t, hide: false, duration: 0f);
        var (plain, plainRect) = Scale(t, overshoot: false, duration: 0f);
        var (bouncy, bouncyRect) = Scale(t, overshoot: true, duration: 0f);
        t.Step(1, Frame);

        foreach (var animation in new Orlick.Core.UI.UIAnimation[] { fade, move, plain, bouncy })
        {
            animation.BeforeStart();
            // No step follows, so every end value must already be set when Play returns.
            _ = animation.Play(CancellationToken.None);
        }

        Assert.Equal(1f, group.Alpha);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal(Vector3.One, plainRect.LocalScale);
        // Compared with the curve's own value at 1, so the check does not assume that the curve
        // ends at exactly 1.
        Assert.Equal(new Vector3(Curves.BouncyOvershoot!.Evaluate(1f)), bouncyRect.LocalScale);
    }

    [Fact]
    public void A_cancelled_play_stops_where_it_is_and_ends_by_raising_the_cancellation()
    {
        using var t = new TestHost();
        var (fade, group) = Fade(t, duration: 0.25f);
        t.Step(1, Frame);
        using var cancel = new CancellationTokenSource();
        fade.BeforeStart();
        var play = fade.Play(cancel.Token);
        t.Step(1, Frame);

        cancel.Cancel();
        // Four more frames would have finished the fade, so an alpha still at 0.5 shows that the
        // cancelled play no longer writes.
        t.Step(4, Frame);
        Assert.True(play.IsCanceled);
        Assert.Equal(0.5f, group.Alpha);

        fade.ResetDefaultState();
        // The reset gives back the 0.8 the group had when the animation was created, neither the
        // start alpha of 0 nor the end alpha of 1.
        Assert.Equal(0.8f, group.Alpha);
    }

    [Fact]
    public void Every_show_places_a_show_variant_slide_off_screen_again_also_after_an_interrupted_slide()
    {
        using var t = new TestHost();
        ConfigLibrary.Load();
        var (move, rect) = Move(t, hide: false, duration: 0.5f);
        t.Step(1, Frame);
        using var cancel = new CancellationTokenSource();
        move.BeforeStart();
        Assert.Equal((new Vector2(0, -1920), new Vector2(0, -1920)), (rect.OffsetMin, rect.OffsetMax));
        _ = move.Play(cancel.Token);
        t.Step(3, Frame);
        // Makes sure the slide was really interrupted midway, so that the next BeforeStart has
        // something to put back.
        Assert.InRange(rect.OffsetMin.Y, -1900f, -1f);
        cancel.Cancel();

        move.BeforeStart();
        Assert.Equal((new Vector2(0, -1920), new Vector2(0, -1920)), (rect.OffsetMin, rect.OffsetMax));
        var play = move.Play(CancellationToken.None);
        t.Step(2, Frame);
        // One frame counted by Play and two steps make three of the slide's eight frames, 3 / 8 =
        // 0.375 of its time. The offset is the part of 1920 that the curve has not yet covered.
        Assert.Equal(-1920f * (1f - Curves.EaseInOut!.Evaluate(0.375f)), rect.OffsetMin.Y, 2);
        t.Step(8, Frame);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void On_a_half_scale_canvas_a_show_from_the_bottom_starts_one_whole_canvas_down_fully_off_screen()
    {
        // Half the design size on both axes. Offsets stay in canvas units, so the start is still
        // -1920 and not -960.
        using var t = new TestHost(screenWidth: 540, screenHeight: 960);
        var (move, rect) = Move(t, hide: false, duration: 0.5f);
        t.Step(1, Frame);
        move.BeforeStart();

        Assert.Equal(new Vector2(0, -1920), rect.OffsetMin);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!.RectTransform;
        var bottom = canvas.TransformPoint(Vector3.Zero).Y;
        // Corner 1 is the top left. Comparing world positions checks what is really visible,
        // whatever the canvas scale; the margin only absorbs rounding.
        Assert.True(corners[1].Y <= bottom + 0.001f, $"the top edge is at {corners[1].Y}, the screen's bottom at {bottom}");
    }

    [Theory]
    [InlineData(0, 0f, -1920f)]
    [InlineData(1, 0f, 1920f)]
    [InlineData(2, -1080f, 0f)]
    [InlineData(3, 1080f, 0f)]
    public void A_hide_variant_slides_a_resting_target_one_screen_towards_its_side_and_the_reset_brings_it_back(int side, float x, float y)
    {
        using var t = new TestHost();
        var (move, rect) = Move(t, hide: true, duration: 0.25f);
        // The rows give the side as a number, so they depend on the order of the ScreenSide
        // values: bottom, top, left, right.
        move._to = (UIAMoveOut.ScreenSide)side;
        t.Step(1, Frame);
        move.BeforeStart();
        // Unlike the show variant, the hide variant is not moved by BeforeStart, since it slides
        // away from where the target rests.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        var play = move.Play(CancellationToken.None);
        t.Step(5, Frame);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((new Vector2(x, y), new Vector2(x, y)), (rect.OffsetMin, rect.OffsetMax));
        move.ResetDefaultState();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void A_side_outside_the_four_fails_naming_the_side()
    {
        using var t = new TestHost();
        var (move, _) = Move(t, hide: false, duration: 0.25f);
        move._from = (UIAMoveOut.ScreenSide)7;
        // The bad side is already refused while placing the target, before any Play. The name
        // reported is that of the parameter, not of the _from field.
        var e = Assert.Throws<ArgumentOutOfRangeException>(move.BeforeStart);
        Assert.Equal("side", e.ParamName);
    }

    [Fact]
    public void A_side_outside_the_four_fails_the_screens_show_naming_the_side()
    {
        using var t = new TestHost();
        var scene = UiScene.Clear(t, UiScene.Row<WindowA>(compose: (w, root) =>
        {
            var move = SceneObject.CreateUI("slide", root).AddComponent<UIAMoveOut>();
            (move._targetRT, move._from) = (root, (UIAMoveOut.ScreenSide)9);
            // Registered as an opening animation, so the window's own show runs it and meets the
            // bad side.
            w._openAnimations.Add(new UIEntity.AnimationData { Animation = move });
        }));

        // The show is not awaited, so its failure stays in the task; GetBaseException then takes
        // the real exception out of the aggregate.
        var show = scene.Screen<WindowA>().ShowInternal();
        t.Step(3);
        var e = Assert.IsType<ArgumentOutOfRangeException>(show.Exception?.GetBaseException());
        Assert.Equal("side", e.ParamName);
    }

    [Fact]
    public void An_overshooting_scale_goes_past_its_end_and_is_set_exactly_to_it_when_it_ends()
    {
        using var t = new TestHost();
        ConfigLibrary.Load();
        var (scale, rect) = Scale(t, overshoot: true, duration: 1f);
        t.Step(1, 0.05f);
        scale.BeforeStart();
        Assert.Equal(Vector3.Zero, rect.LocalScale);
        var play = scale.Play(CancellationToken.None);
        var peak = 0f;
        // One second at 0.05 s a frame takes about 20 frames. The limit of 25 leaves some room and
        // keeps a play that never ends from looping forever.
        for (var i = 0; i < 25 && !play.IsCompleted; i++)
        {
            t.Step(1, 0.05f);
            peak = MathF.Max(peak, rect.LocalScale.X);
        }

        Assert.True(play.IsCompletedSuccessfully);
        Assert.True(peak > 1.1f, $"peak {peak}");
        // Exact equality holds because the end scale itself is set on completion, not the last
        // value of the curve.
        Assert.Equal(Vector3.One, rect.LocalScale);
        scale.ResetDefaultState();
        Assert.Equal(new Vector3(0.5f), rect.LocalScale);
    }

    private static (UIAFade Fade, CanvasGroup Group) Fade(TestHost t, float duration)
    {
        var o = Rect(Canvas(), "window").SceneObject;
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        // The fields are filled while lifecycle calls are held back. OnCreation is then called by
        // hand, after the alpha of 0.8 is set, so that this value is the one a reset restores.
        using (t.Host.Scenes.DeferLifecycle())
        {
            var fade = o.AddComponent<UIAFade>();
            (fade._target, fade._startAlpha, fade._endAlpha, fade._duration) = (group, 0f, 1f, duration);
            _ = fade.OnCreation();
            return (fade, group);
        }
    }

    private static (UIAMoveOut Move, RectTransform Rect) Move(TestHost t, bool hide, float duration)
    {
        var canvas = Canvas();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        var rect = SceneObject.CreateUI("panel", canvas).RectTransform!;
        // Stretching gives both offsets zero, the resting place that slides end at or leave from.
        rect.Stretch();
        using (t.Host.Scenes.DeferLifecycle())
        {
            var move = rect.SceneObject.AddComponent<UIAMoveOut>();
            (move._targetRT, move._hideVariant, move._duration) = (rect, hide, duration);
            return (move, rect);
        }
    }

    private static (UIAScale Scale, RectTransform Rect) Scale(TestHost t, bool overshoot, float duration)
    {
        var rect = Rect(Canvas(), "popup");
        // Differs from both the start scale of 0 and the end scale of 1, so a reset can be told
        // apart from either end.
        rect.LocalScale = new Vector3(0.5f);
        using (t.Host.Scenes.DeferLifecycle())
        {
            var scale = rect.SceneObject.AddComponent<UIAScale>();
            (scale._scaleTarget, scale._startScale, scale._endScale, scale._duration, scale._useOvershootCurve) = (rect, 0f, 1f, duration, overshoot);
            _ = scale.OnCreation();
            return (scale, rect);
        }
    }
}
