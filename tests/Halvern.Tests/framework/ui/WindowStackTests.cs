/*
 * Checks the manager's bookkeeping of open screens: windows stacked on each other, panels in a
 * list beside them, and the rules by which closing or switching one affects the rest. A test gets
 * a UiScene from Clear, with its screens registered and no covering fade, then shows and hides
 * screens and compares CurrentWindow, ShowedPanels and the log. A step usually follows a hide or a
 * window change so that it can settle before the check. AddButton and Tap also serve the fade
 * tests.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Halvern.Testing;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Framework.UI;

public class WindowStackTests
{
    /// <summary>
    /// Opening a window closes the one below but keeps it on the stack, so closing returns to it. A
    /// window change drops dependent panels that the new window doesn't list and shows those it
    /// does; FreePanel isn't dependent and stays throughout.
    /// </summary>
    [Fact]
    public async Task Windows_stand_on_a_stack_and_closing_walks_back_keeping_only_the_panels_each_window_lists()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(
            host, UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<WindowC>(), UiScene.Row<DependentPanel>(), UiScene.Row<OtherDependentPanel>(), UiScene.Row<FreePanel>());
        var m = scene.Manager;
        var (a, b, c) = (scene.Screen<WindowA>(), scene.Screen<WindowB>(), scene.Screen<WindowC>());
        var dependent = scene.Screen<DependentPanel>();
        var other = scene.Screen<OtherDependentPanel>();
        var free = scene.Screen<FreePanel>();
        // The lists have to be in place before the windows are shown, as they decide which panels
        // come and go with each.
        a.Lists(dependent);
        c.Lists(dependent, other);

        await m.ShowPanel<FreePanel>();
        await m.ShowWindow<WindowA>();
        Assert.Equal([free, dependent], m.ShowedPanels);
        // Shown by hand and listed by neither A nor B, so it must go together with A's own panel
        // when B opens.
        await m.ShowPanel<OtherDependentPanel>();

        await m.ShowWindow<WindowB>();
        host.Step();
        Assert.Same(b, m.CurrentWindow.CurrentValue);
        Assert.False(a.IsAtLeastPartiallyOpen.Value);
        Assert.Equal([free], m.ShowedPanels);

        await m.ShowWindow<WindowC>(withPreviousWindowCloseAnimation: false);
        host.Step();
        Assert.Equal([free, dependent, other], m.ShowedPanels);

        // Back to B: the panels of C go; back to A: its own panel comes again.
        await m.HideCurrentWindow();
        host.Step();
        Assert.Same(b, m.CurrentWindow.CurrentValue);
        Assert.True(b.IsOpen.Value && !c.IsOpen.Value);
        Assert.Equal([free], m.ShowedPanels);

        // A is on the stack but covered by B, and that doesn't count as open: the call only warns,
        // and B stays current. The whole warning list is compared, so nothing earlier may have
        // warned.
        await m.HideWindow(a);
        Assert.Equal(["<b>[UIManager]:</b> Couldn't hide " + typeof(WindowA).FullName + " window. It is not opened."], host.Messages(LogLevel.Warning));

        await m.HideCurrentWindow();
        host.Step();
        Assert.Same(a, m.CurrentWindow.CurrentValue);
        Assert.Equal([free, dependent], m.ShowedPanels);

        await m.HideCurrentWindow();
        host.Step();
        Assert.Null(m.CurrentWindow.CurrentValue);
        Assert.Equal([free], m.ShowedPanels);
        Assert.False(dependent.IsAtLeastPartiallyOpen.Value);

        // With the stack empty, another close is a warning and not an exception.
        await m.HideCurrentWindow();
        Assert.Equal("<b>[UIManager]:</b> Nothing to hide. There is no open window.", host.Messages(LogLevel.Warning)[^1]);
    }

    /// <summary>
    /// Both windows list the same panel, so the change from A to B must not hide and reshow it: its
    /// hide count stays 0. Asking for it again must not move it behind FreePanel in the list or
    /// among its siblings.
    /// </summary>
    [Fact]
    public async Task A_listed_panel_already_shown_is_kept_and_a_shown_panel_is_not_moved_when_shown_again()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<DependentPanel>(), UiScene.Row<FreePanel>());
        var dependent = scene.Screen<DependentPanel>();
        scene.Screen<WindowA>().Lists(dependent);
        scene.Screen<WindowB>().Lists(dependent);
        var hides = 0;
        // Subscribed before the first show and filtered to the one panel, so hides of the window
        // or of other panels don't count.
        scene.Manager.UiEntityHideBegin.Subscribe(e => hides += e == dependent ? 1 : 0);

        await scene.Manager.ShowWindow<WindowA>();
        await scene.Manager.ShowPanel<FreePanel>();
        await scene.Manager.ShowWindow<WindowB>();
        await scene.Manager.ShowPanel<DependentPanel>();

        Assert.Equal(0, hides);
        Assert.Equal([dependent, scene.Screen<FreePanel>()], scene.Manager.ShowedPanels);
        Assert.Equal(0, dependent.Transform.SiblingIndex);
    }

    /// <summary>
    /// The type argument may be an interface, which selects by role: both dependent panels match,
    /// one is spared as an exception, and FreePanel doesn't match. With UIPanel and no exception,
    /// all that remain go.
    /// </summary>
    [Fact]
    public async Task Hiding_every_panel_of_a_kind_spares_the_exceptions_and_other_kinds()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<DependentPanel>(), UiScene.Row<OtherDependentPanel>(), UiScene.Row<FreePanel>());
        await scene.Manager.ShowPanel<DependentPanel>();
        await scene.Manager.ShowPanel<OtherDependentPanel>();
        await scene.Manager.ShowPanel<FreePanel>();

        scene.Manager.HideAllPanelsOfType<IWindowDependentPanel>(scene.Screen<OtherDependentPanel>());
        host.Step();

        Assert.Equal([scene.Screen<OtherDependentPanel>(), scene.Screen<FreePanel>()], scene.Manager.ShowedPanels);

        UIM.HideAllPanelsOfType<UIPanel>();
        host.Step();
        Assert.Empty(scene.Manager.ShowedPanels);
    }

    /// <summary>
    /// The panels all go, but just one window is taken off the stack, so with A below B the result
    /// is A as the current window and not an empty stack.
    /// </summary>
    [Fact]
    public async Task Hiding_all_ui_closes_the_top_window_and_every_panel_at_once()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<WindowA>(), UiScene.Row<WindowB>(), UiScene.Row<FreePanel>(), UiScene.Row<PopUp>());
        await scene.Manager.ShowWindow<WindowA>();
        await scene.Manager.ShowWindow<WindowB>();
        await scene.Manager.ShowPanel<FreePanel>();
        await scene.Manager.ShowPanel<PopUp>();

        UIM.HideAllUI();
        host.Step();

        Assert.Empty(scene.Manager.ShowedPanels);
        Assert.Same(scene.Screen<WindowA>(), scene.Manager.CurrentWindow.CurrentValue);
        Assert.False(scene.Screen<WindowB>().IsAtLeastPartiallyOpen.Value);
    }

    /// <summary>
    /// The screen is registered and can be resolved, but Show needs a window or a panel to know
    /// where it belongs. The refusal is an error in the log; the awaited call itself doesn't throw,
    /// and the screen stays closed.
    /// </summary>
    [Fact]
    public async Task A_screen_that_is_neither_window_nor_panel_is_refused()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<Stray>());

        await scene.Screen<Stray>().Show();

        Assert.Equal("<b>[UIManager]:</b> [Stray] " + typeof(Stray).FullName + " is neither UIWindow nor UIPanel!", host.Messages(LogLevel.Error)[^1]);
        Assert.False(scene.Screen<Stray>().IsOpen.Value);
    }

    /// <summary>
    /// The same tap is tried with input off and on. The canvas stays enabled in between, so the
    /// screen is still drawn and only its input is held back.
    /// </summary>
    [Fact]
    public async Task Switching_all_ui_off_stops_a_click_on_a_shown_screen_until_it_is_switched_on()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<ButtonPanel>(compose: AddButton));
        var panel = scene.Screen<ButtonPanel>();
        var clicks = 0;
        panel.Button!.Clicked.Subscribe(_ => clicks++);
        await scene.Manager.ShowPanel<ButtonPanel>(false);

        UIM.SetAllUiInteractable(false);
        Tap(host);
        Assert.Equal(0, clicks);
        Assert.True(panel.GetComponent<Canvas>()!.Enabled);

        UIM.SetAllUiInteractable(true);
        Tap(host);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Compose step for a ButtonPanel. The button is stretched over the root so that a tap in the
    /// middle of the screen hits it, and the image gives it a surface that can be hit.
    /// </summary>
    internal static void AddButton(ButtonPanel panel, RectTransform root)
    {
        var o = SceneObject.CreateUI("Button", root);
        o.RectTransform!.Stretch();
        o.AddComponent<Image>();
        panel.Button = o.AddComponent<Button>();
    }

    /// <summary>
    /// Presses and releases in the middle of the screen with a step after each, so the two are
    /// handled in separate frames. Callers that measure time must count these two steps.
    /// </summary>
    internal static void Tap(TestHost host)
    {
        var centre = new Vector2(host.Host.ScreenWidth / 2f, host.Host.ScreenHeight / 2f);
        host.Host.Input.PointerDown(centre);
        host.Step();
        host.Host.Input.PointerUp(centre);
        host.Step();
    }
}
