/*
 * Drives a window's show and hide pipelines and checks the order of their effects through one
 * journal. Animated builds the scene and makes the window's hooks, the manager's events, the two
 * open flags and the animations append to the same list, so the order in the list is the order of
 * the calls. Most tests call ShowInternal or HideInternal, drop the returned task and step the
 * host to let the pipeline go on. A journal cleared between two calls leaves only the later
 * effects to compare.
 */
using Engine.Scenes;
using Engine.UI;
using Halvern.Testing;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Framework.UI;

public class PipelineTests
{
    /// <summary>A window with one open and one close animation of the given lengths, its journal shared with them.</summary>
    private static (UiScene Scene, WindowA Window, List<string> Journal) Animated(TestHost host, float open = 0.1f, float close = 0.1f, bool delayed = false)
    {
        var journal = new List<string>();
        var scene = UiScene.Clear(host, UiScene.Row<WindowA>(compose: (w, root) =>
        {
            w.Journal = journal;
            w._openAnimations.Add(Row(root, "open", open, journal));
            w._closeAnimations.Add(Row(root, "close", close, journal));
            // This row has no Animation set. It adds nothing to the expected journals, so both
            // pipelines have to pass over it without failing.
            w._openAnimations.Add(new UIEntity.AnimationData());
            if (delayed)
            {
                var row = Row(root, "late", 0f, journal);
                row.StartWithDelay = true;
                w._openAnimations.Add(row);
            }
        }));
        var window = scene.Screen<WindowA>();
        var m = scene.Manager;
        m.UiEntityShowBegin.Subscribe(_ => journal.Add("ShowBegin"));
        m.UiEntityShowEnd.Subscribe(_ => journal.Add("ShowEnd"));
        m.UiEntityHideBegin.Subscribe(_ => journal.Add("HideBegin"));
        m.UiEntityHideEnd.Subscribe(_ => journal.Add("HideEnd"));
        // A reactive property sends its current value as soon as it is subscribed to. Skip(1)
        // drops that one, so only real changes reach the journal.
        window.IsOpen.Skip(1).Subscribe(v => journal.Add("IsOpen=" + v));
        window.IsAtLeastPartiallyOpen.Skip(1).Subscribe(v => journal.Add("Partially=" + v));
        return (scene, window, journal);
    }

    private static UIEntity.AnimationData Row(RectTransform root, string tag, float duration, List<string> journal)
    {
        // Each animation gets its own object under the screen's root, where
        // GetComponentsInChildren can find it again by its tag.
        var animation = SceneObject.CreateUI(tag, root).AddComponent<JournalAnimation>();
        animation.Tag = tag;
        animation.Duration = duration;
        animation.Journal = journal;
        return new UIEntity.AnimationData { Animation = animation };
    }

    // The pipelines are driven directly: the window stack always opens a window with its animations.
    [Fact]
    public void Show_and_hide_run_their_hooks_commands_flags_and_animations_in_order()
    {
        using var host = new TestHost();
        var (_, window, journal) = Animated(host);

        // The canvas and the raycaster must already be on when the call returns, before a single
        // frame has been stepped.
        _ = window.ShowInternal();
        Assert.True(window.GetComponent<Canvas>()!.Enabled && window.GetComponent<CanvasRaycaster>()!.Enabled);
        host.Step(10);
        Assert.Equal(
            ["open.Reset", "close.Reset", "OnShowBegin", "ShowBegin", "IsOpen=True", "Partially=True", "open.BeforeStart", "open.Play", "open.Played", "OnShowEnd", "ShowEnd"],
            journal);

        journal.Clear();
        _ = window.HideInternal();
        host.Step(10);
        // IsOpen falls before the close animation starts, but the partial flag falls last, after
        // the resets and HideEnd. While the window is still fading, the first is false and the
        // second true.
        Assert.Equal(
            ["OnHideBegin", "HideBegin", "IsOpen=False", "close.BeforeStart", "close.Play", "close.Played", "open.Reset", "close.Reset", "OnHideEnd", "HideEnd", "Partially=False"],
            journal);
        Assert.False(window.GetComponent<Canvas>()!.Enabled || window.GetComponent<CanvasRaycaster>()!.Enabled);
    }

    /// <summary>
    /// No frame is stepped here, so with animations off both pipelines must run to their end inside
    /// the call itself.
    /// </summary>
    [Fact]
    public void Without_animation_the_pipelines_still_fire_everything_and_a_hide_still_resets()
    {
        using var host = new TestHost();
        var (_, window, journal) = Animated(host);

        _ = window.ShowInternal(false);
        Assert.Equal(["open.Reset", "close.Reset", "OnShowBegin", "ShowBegin", "IsOpen=True", "Partially=True", "OnShowEnd", "ShowEnd"], journal);
        journal.Clear();
        _ = window.HideInternal(false);
        Assert.Equal(["OnHideBegin", "HideBegin", "IsOpen=False", "open.Reset", "close.Reset", "OnHideEnd", "HideEnd", "Partially=False"], journal);
    }

    [Fact]
    public void A_show_over_a_running_hide_goes_on_from_the_current_look_and_the_hide_stops_quietly()
    {
        using var host = new TestHost();
        // The close lasts a second, so the hide is still under way when the second show begins.
        var (_, window, journal) = Animated(host, close: 1f);
        _ = window.ShowInternal();
        host.Step(10);
        _ = window.HideInternal();
        host.Step(10);
        journal.Clear();

        _ = window.ShowInternal();
        host.Step(90);

        // A reset would make the half-closed window jump to its starting look, so the second show
        // must leave it out.
        Assert.DoesNotContain("open.Reset", journal);
        Assert.DoesNotContain("HideEnd", journal);
        Assert.DoesNotContain("close.Played", journal);
        Assert.Equal("ShowEnd", journal[^1]);
        Assert.True(window.GetComponent<Canvas>()!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_or_hide_without_animation_stops_the_running_animation_of_the_other_direction(bool hideDuringShow)
    {
        using var host = new TestHost();
        var (_, window, journal) = Animated(host, open: 1f, close: 1f);
        // A hide needs an open window. The other case starts from the closed one.
        if (!hideDuringShow)
        {
            _ = window.ShowInternal(false);
        }

        _ = hideDuringShow ? window.ShowInternal() : window.HideInternal();
        host.Step(10);
        _ = hideDuringShow ? window.HideInternal(false) : window.ShowInternal(false);
        // Cleared after the second call, because that call writes its own entries before it
        // returns. Whatever comes later could only be from the interrupted pipeline, whose
        // one-second animation would end within these 90 frames.
        journal.Clear();
        host.Step(90);

        // The interrupted pipeline must not finish later under the new state.
        Assert.Empty(journal);
        Assert.Equal(!hideDuringShow, window.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(!hideDuringShow, window.IsOpen.Value);
        Assert.Equal(!hideDuringShow, window.IsAtLeastPartiallyOpen.Value);
    }

    [Fact]
    public void A_row_started_with_a_delay_of_zero_plays_one_frame_after_the_others()
    {
        using var host = new TestHost();
        var (_, window, _) = Animated(host, delayed: true);

        _ = window.ShowInternal();
        host.Step(3);

        var animations = window.GetComponentsInChildren<JournalAnimation>();
        var open = animations.Single(a => a.Tag == "open");
        var late = animations.Single(a => a.Tag == "late");
        // PlayedInFrame starts at -1, so a late row that never played fails here too.
        Assert.Equal(open.PlayedInFrame + 1, late.PlayedInFrame);
    }

    [Fact]
    public async Task Every_button_under_a_screen_reports_its_clicks_also_one_that_was_inactive_when_the_screen_was_made()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<ButtonPanel>(compose: (p, root) =>
        {
            WindowStackTests.AddButton(p, root);
            // The button is switched off while the panel is composed and on again only after the
            // panel is shown, so a search that left out inactive children would miss its clicks.
            p.Button!.SceneObject.SetActive(false);
        }));
        var panel = scene.Screen<ButtonPanel>();
        var clicked = new List<Button>();
        scene.Manager.UiButtonClicked.Subscribe(clicked.Add);
        await scene.Manager.ShowPanel<ButtonPanel>(false);

        panel.Button!.SceneObject.SetActive(true);
        WindowStackTests.Tap(host);

        Assert.Equal([panel.Button], clicked);
    }

    [Fact]
    public void Show_time_subscriptions_end_when_a_hide_starts_even_if_that_hide_is_cancelled()
    {
        using var host = new TestHost();
        var (_, window, _) = Animated(host, close: 1f);
        _ = window.ShowInternal(false);
        var live = new ReactiveProperty<int>(0);
        var seen = 0;
        // Subscribing delivers the current 0 at once, which makes seen 1 before the hide starts.
        live.Subscribe(_ => seen++).AddTo(window.ShowtimeDisposables);

        _ = window.HideInternal();
        host.Step(5);
        _ = window.ShowInternal();
        // The window is showing again, but the hide has already ended the subscription. One that
        // lived on would raise seen to 2.
        live.Value = 1;

        Assert.Equal(1, seen);
    }
}
