/*
 * Checks how windows change behind a transition, how the screen fade covers the UI and blocks
 * clicks, how the back key closes screens, and how the static UIM calls behave before and after a
 * manager is registered. Scene builds a UiScene with two transitions in its config and steps the
 * host until screens and transitions exist. Tests then start work through UIM or the manager, step
 * time by hand and compare recorded events, alphas and tasks. The numbers rest on sixty steps a
 * second, so Step(30) is half a second.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Framework.UI;

public class TransitionAndFadeTests
{
    /// <summary>
    /// Registers a cross-fade with adjustable overlap and an effect transition under the key
    /// "Effect", both before the scene is built from the config. The defaults let the old window
    /// fade out, and the new one fade in, over the whole transition. The fade that covers the
    /// screen at start is turned off so that it can't interfere, and the steps give the rows time
    /// to be created.
    /// </summary>
    private static UiScene Scene(TestHost host, float closingEnd = 1f, float openingStart = 0f, params UIEntityData[] rows)
    {
        var config = new UIConfig();
        config.UIEntities.AddRange(rows);
        config.Transitions.Add(GameScreens.CROSS_FADE, ScreenTemplate.Of<UITCrossFade>((f, _) =>
        {
            f._closingWindowFadeEnd = closingEnd;
            f._openingWindowFadeStart = openingStart;
        }));
        config.Transitions.Add("Effect", ScreenTemplate.Of<UITTransitionEffect>((t, root) => t._transitionEffect = root.SceneObject.AddComponent<TransitionEffect>()));
        var scene = new UiScene(host, config, m => m._startFaded = false);
        host.Step(rows.Length + 1);
        return scene;
    }

    /// <summary>
    /// Looks among inactive objects too, since a transition may be idle when asked for. Single
    /// makes a missing or doubled transition fail here.
    /// </summary>
    private static T Transition<T>(TestHost host)
        where T : UITransition => host.Host.Scenes.FindAll<T>(includeInactive: true).Single();

    /// <summary>
    /// The second request must queue, not cut into the first. With a one-second cross-fade that
    /// opens its window at the start, WindowB begins to show near 0 s and WindowC only after 1 s.
    /// </summary>
    [Fact]
    public async Task Two_window_transitions_asked_in_one_frame_run_one_after_the_other()
    {
        using var host = new TestHost();
        var scene = Scene(host, rows: [UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<WindowC>()]);
        await scene.Manager.ShowWindow<WindowA>();
        var shown = new List<(string, float)>();
        scene.Manager.UiEntityShowBegin.Subscribe(e => shown.Add((e.Name, GameTime.Time)));
        var start = GameTime.Time;

        // Both tasks are kept and not awaited, so that the second request is made before any frame
        // has passed; 150 steps, 2.5 s, then cover both transitions.
        var toB = UIM.ShowWindowWithTransition<WindowB>(GameScreens.CROSS_FADE);
        var toC = UIM.ShowWindowWithTransition<WindowC>(GameScreens.CROSS_FADE);
        host.Step(150);

        Assert.True(toB.IsCompleted && toC.IsCompleted);
        Assert.Equal(["WindowB", "WindowC"], shown.Select(s => s.Item1));
        Assert.InRange(shown[1].Item2 - start, 1f, 1.2f);
        Assert.Same(scene.Screen<WindowC>(), scene.Manager.CurrentWindow.CurrentValue);
        Assert.False(scene.Screen<WindowB>().IsOpen.Value);
        // B was faded out by the second transition, yet its own alpha must be back at 1, or it
        // would be invisible when next opened.
        Assert.Equal(1f, scene.Screen<WindowB>().CG!.Alpha);
        Assert.False(Transition<UITCrossFade>(host).GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// A missing key costs only the effect, not the window change. The error is counted twice
    /// because both calls, with and without a window, report it.
    /// </summary>
    [Fact]
    public async Task An_unknown_transition_key_is_reported_and_the_window_shows_at_once()
    {
        using var host = new TestHost();
        var scene = Scene(host, rows: [UiScene.Row<WindowA>(), UiScene.Row<WindowB>()]);
        await scene.Manager.ShowWindow<WindowA>();

        await UIM.ShowWindowWithTransition<WindowB>("X");
        await UIM.ShowTransition("X");

        Assert.Same(scene.Screen<WindowB>(), scene.Manager.CurrentWindow.CurrentValue);
        Assert.Equal(2, host.Logs.Count("<b>[UIManager]:</b> Transition with key=\"X\" not found in UIConfig!", LogLevel.Error));
    }

    /// <summary>
    /// The transition lasts one second, the old window closes at its end, and the new one opens at
    /// openingStart. Fade-in takes the rest, 1 − openingStart: 1 s in the first row, 0.5 s in the
    /// second. The 0.05 s of tolerance is three frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0.05f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0.55f, 0.5f)]
    public async Task The_cross_fade_closes_when_the_fade_out_ends_and_opens_at_its_fade_start(
        float openingStart, float closeAt, float openFrom, float openTo, float fadeInSeconds)
    {
        using var host = new TestHost();
        var scene = Scene(host, openingStart: openingStart, rows: [UiScene.Row<WindowA>(), UiScene.Row<WindowB>()]);
        await scene.Manager.ShowWindow<WindowA>();
        var fade = Transition<UITCrossFade>(host);
        var start = GameTime.Time;
        float? closed = null, opened = null;
        // Both subscriptions come before the request, because with an opening start of 0 the open
        // event can come right at the beginning.
        fade.CloseCurrentWindow.Subscribe(_ => closed = GameTime.Time - start);
        fade.OpenNextWindow.Subscribe(_ => opened = GameTime.Time - start);
        var b = scene.Screen<WindowB>();

        _ = UIM.ShowWindowWithTransition<WindowB>(GameScreens.CROSS_FADE);
        while (opened == null)
        {
            host.Step();
        }

        // Half of the fade-in at sixty steps a second: 1 s gives 30 steps and 0.5 s gives 15.
        // Either way the new window should be near half opacity.
        host.Step((int)Math.Round(fadeInSeconds * 30));
        Assert.InRange(b.CG!.Alpha, 0.4f, 0.6f);
        host.Step(90);

        Assert.InRange(closed!.Value, closeAt, closeAt + 0.05f);
        Assert.InRange(opened!.Value, openFrom, openTo);
        Assert.Equal(1f, b.CG.Alpha);
        // The closed window has its full alpha back, so being hidden rests on its open state and
        // not on a leftover alpha of 0.
        Assert.Equal(1f, scene.Screen<WindowA>().CG!.Alpha);
        Assert.False(scene.Screen<WindowA>().IsAtLeastPartiallyOpen.Value);
    }

    /// <summary>
    /// A panel listed by the next window has to appear together with it, so half a second after
    /// opening it is near half opacity as well, and it ends at 1.
    /// </summary>
    [Fact]
    public async Task The_cross_fade_fades_the_panels_the_next_window_lists_in_with_it()
    {
        using var host = new TestHost();
        var scene = Scene(host, rows: [UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<DependentPanel>()]);
        await scene.Manager.ShowWindow<WindowA>();
        var panel = scene.Screen<DependentPanel>();
        scene.Screen<WindowB>().Lists(panel);
        var fade = Transition<UITCrossFade>(host);
        var opened = false;
        fade.OpenNextWindow.Subscribe(_ => opened = true);

        _ = UIM.ShowWindowWithTransition<WindowB>(GameScreens.CROSS_FADE);
        while (!opened)
        {
            host.Step();
        }

        host.Step(30);
        Assert.True(panel.IsOpen.Value);
        Assert.InRange(panel.CG!.Alpha, 0.4f, 0.6f);
        host.Step(90);
        Assert.Equal(1f, panel.CG.Alpha);
    }

    /// <summary>
    /// The two transitions treat a stopped game differently. The cross-fade runs on game time and
    /// makes no progress; the effect covers the screen on real time but waits for game time before
    /// it uncovers.
    /// </summary>
    [Fact]
    public async Task While_the_game_stands_still_the_cross_fade_waits_and_the_effect_transition_covers_until_time_runs()
    {
        using var host = new TestHost();
        var scene = Scene(host, rows: [UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<WindowC>()]);
        await scene.Manager.ShowWindow<WindowA>();
        var effect = Transition<UITTransitionEffect>(host).GetComponent<TransitionEffect>()!;

        GameTime.TimeScale = 0;
        var crossFade = UIM.ShowWindowWithTransition<WindowB>(GameScreens.CROSS_FADE);
        host.Step();
        // Read after one frame, once the transition has begun, so the 120 steps that follow are
        // compared with its own starting value.
        var standing = scene.Screen<WindowA>().CG!.Alpha;
        host.Step(120);
        Assert.False(crossFade.IsCompleted);

        // The next window opens at once, but neither side fades while time stands still.
        Assert.True(scene.Screen<WindowA>().IsOpen.Value);
        Assert.Equal(standing, scene.Screen<WindowA>().CG!.Alpha);
        Assert.Equal(0f, scene.Screen<WindowB>().CG!.Alpha);
        GameTime.TimeScale = 1;
        host.Step(90);
        Assert.True(crossFade.IsCompleted);

        GameTime.TimeScale = 0;
        var covering = UIM.ShowTransition("Effect");
        host.Step(30);
        Assert.Equal(1f, effect.Factor);
        host.Step(120);
        Assert.Equal(1f, effect.Factor);
        Assert.False(covering.IsCompleted);
        GameTime.TimeScale = 1;
        // Forty steps are about 0.67 s of running time, enough for the effect to uncover the
        // screen and for the task to finish.
        host.Step(40);
        Assert.Equal(0f, effect.Factor);
        Assert.True(covering.IsCompleted);
    }

    /// <summary>
    /// FadeTo takes the target opacity and then the duration, where 0 means at once. The cover
    /// takes clicks through its image as long as it isn't fully clear, and a new fade starts from
    /// the opacity the last one reached.
    /// </summary>
    [Fact]
    public async Task Fades_cover_and_block_at_once_or_over_time_from_wherever_the_last_one_stopped()
    {
        using var host = new TestHost();
        var scene = Scene(host, rows: [UiScene.Row<ButtonPanel>(compose: WindowStackTests.AddButton)]);
        var clicks = 0;
        scene.Screen<ButtonPanel>().Button!.Clicked.Subscribe(_ => clicks++);
        await scene.Manager.ShowPanel<ButtonPanel>(false);
        // The cover is found as the last child of the manager, so the lookup depends on that order
        // of children.
        var fadeObject = scene.Manager.Transform.GetChild(scene.Manager.Transform.ChildCount - 1).SceneObject;
        var group = fadeObject.GetComponent<CanvasGroup>()!;
        var image = fadeObject.GetComponent<Image>()!;

        await UIM.FadeTo(1, 0);
        Assert.Equal(1f, group.Alpha);
        WindowStackTests.Tap(host);
        Assert.Equal(0, clicks);
        await UIM.FadeTo(0, 0);
        Assert.False(image.RaycastTarget);
        WindowStackTests.Tap(host);
        Assert.Equal(1, clicks);

        var start = GameTime.Time;
        var covering = UIM.Fade(1);
        host.Step(30);
        var halfWay = group.Alpha;
        Assert.InRange(halfWay, 0.45f, 0.55f);
        // Replaces the running fade at about 0.5 and takes a full second from there, so half a
        // second later about 0.25 is left.
        var clearing = UIM.FadeOut(1);
        host.Step(30);
        Assert.InRange(group.Alpha, (halfWay / 2) - 0.05f, (halfWay / 2) + 0.05f);
        host.Step(2);
        // The replaced fade still completes, but on its own schedule: 62 steps after its start,
        // just over its one second. The later fade has run for only 32 steps and must still be
        // pending and blocking clicks.
        Assert.True(covering.IsCompleted);
        Assert.InRange(GameTime.Time - start, 1f, 1.05f);
        Assert.False(clearing.IsCompleted);
        Assert.True(image.RaycastTarget);
        host.Step(30);
        Assert.Equal(0f, group.Alpha);
        Assert.False(image.RaycastTarget);
        Assert.True(clearing.IsCompleted);

        _ = UIM.FadeTo(0.5f, 0.5f);
        host.Step(40);
        Assert.Equal(0.5f, group.Alpha);
        Assert.True(image.RaycastTarget);

        // The alpha of the given colour is dropped and the image stays at 1, since opacity is
        // carried by the group; keeping 0.5 here would multiply with the group's alpha.
        UIM.SetFadeColor(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
    }

    /// <summary>
    /// PopUp and OnTop are marked to close on back, FreePanel is not. Two presses raise the back
    /// event twice, yet each marked screen is hidden once, in the order shown, and FreePanel stays.
    /// A screen shown again answers the key again.
    /// </summary>
    [Fact]
    public async Task One_press_of_the_back_key_hides_each_screen_that_closes_on_it_once()
    {
        using var host = new TestHost();
        // Passed as the compose step, so the flag is on the screen from its creation.
        static void CloseOnBack(UIEntity e, RectTransform _) => e._closeOnBackAction = true;
        var scene = Scene(host, rows: [UiScene.Row<PopUp>(compose: CloseOnBack), UiScene.Row<OnTop>(compose: CloseOnBack), UiScene.Row<FreePanel>()]);
        var hides = new List<string>();
        var backs = 0;
        scene.Manager.UiEntityHideBegin.Subscribe(e => hides.Add(e.Name));
        scene.Manager.NativeBackActionExecuted.Subscribe(_ => backs++);
        await scene.Manager.ShowPanel<PopUp>();
        await scene.Manager.ShowPanel<OnTop>();
        await scene.Manager.ShowPanel<FreePanel>();

        host.Host.Input.Key(Keys.Escape);
        host.Step();
        host.Host.Input.Key(Keys.Escape);
        host.Step();

        Assert.Equal(2, backs);
        Assert.Equal(["PopUp", "OnTop"], hides);
        Assert.Equal([scene.Screen<FreePanel>()], scene.Manager.ShowedPanels);

        await scene.Manager.ShowPanel<PopUp>();
        host.Host.Input.Key(Keys.Escape);
        host.Step();
        Assert.Equal(["PopUp", "OnTop", "PopUp"], hides);
    }

    /// <summary>
    /// EagerWindow asks for a screen while it is being created, before the manager is registered:
    /// it gets null and one error is logged. After a step the same kind of request reaches the
    /// manager.
    /// </summary>
    [Fact]
    public void The_facade_refuses_while_the_manager_is_not_registered_and_forwards_afterwards()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<WindowA>());
        config.UIEntities.Add(UiScene.Row<EagerWindow>());
        // Built without Scene and without stepping, because the state before registration is what
        // the first checks need.
        var scene = new UiScene(host, config);

        var eager = host.Host.Scenes.FindAll<EagerWindow>(includeInactive: true).Single();
        Assert.True(eager.Asked);
        Assert.Null(eager.Found);
        Assert.Equal(["[MUI]: Action failed. UI Manager is not initialized yet."], host.Messages(LogLevel.Error));

        host.Step();
        Assert.Same(scene.Screen<WindowA>(), UIM.ResolveUIEntity<WindowA>());
        // WindowB isn't in the config, so the request can't be met. It must end with null and not
        // hang or throw; the steps below span 30 s and two frames.
        var later = UIM.ResolveUIEntityAsync<WindowB>();
        host.Step(30 * 60 + 2);
        Assert.True(later.IsCompletedSuccessfully);
        Assert.Null(later.Result);
    }
}
