/*
 * Checks how the UI manager builds, places, registers and finds its screens. Tests put rows and
 * transitions into a UIConfig, pass it to a UiScene, which starts the manager, and step the host
 * so that deferred rows get built. The callbacks given to the rows note the frame or the order of
 * building, and faults in a configuration are checked through the error messages the host
 * collected. A screen can be looked up only after its creation hook has completed.
 */
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Halvern.Testing;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Framework.UI;

public class ScreenManagerTests
{
    /// <summary>
    /// The flag passed to Row marks a start-up screen. B and F are built in the frame the scene is
    /// made, then A and C follow one frame apart, each group in the order of the configuration.
    /// </summary>
    [Fact]
    public void Start_up_rows_are_built_in_the_first_frame_and_the_others_one_per_frame_after_it()
    {
        using var host = new TestHost();
        var built = new Dictionary<string, int>();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<WindowA>(false, (_, _) => built["A"] = GameTime.FrameCount));
        config.UIEntities.Add(UiScene.Row<WindowB>(true, (_, _) => built["B"] = GameTime.FrameCount));
        config.UIEntities.Add(UiScene.Row<WindowC>(false, (_, _) => built["C"] = GameTime.FrameCount));
        config.UIEntities.Add(UiScene.Row<FreePanel>(true, (_, _) => built["F"] = GameTime.FrameCount));
        var start = GameTime.FrameCount;

        var scene = new UiScene(host, config);
        // No step has run yet, so the start-up rows must be built while the scene is being
        // constructed.
        Assert.Equal(["B", "F"], built.Keys);
        host.Step(3);

        Assert.Equal(start, built["B"]);
        Assert.Equal(start, built["F"]);
        Assert.Equal(start + 1, built["A"]);
        Assert.Equal(start + 2, built["C"]);
        Assert.NotNull(scene.Manager.ResolveUIEntity<WindowC>());
    }

    /// <summary>
    /// If no row is marked for start-up, the first deferred one doesn't wait: the two are built in
    /// frames start and start + 1.
    /// </summary>
    [Fact]
    public void With_only_deferred_rows_the_first_is_built_in_the_start_up_frame()
    {
        using var host = new TestHost();
        var built = new List<int>();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<WindowA>(false, (_, _) => built.Add(GameTime.FrameCount)));
        config.UIEntities.Add(UiScene.Row<WindowB>(false, (_, _) => built.Add(GameTime.FrameCount)));
        var start = GameTime.FrameCount;

        _ = new UiScene(host, config);
        host.Step(2);

        Assert.Equal([start, start + 1], built);
    }

    [Fact]
    public void Screens_land_in_the_layer_of_their_nearest_kind_and_the_fade_covers_every_layer()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(
            host,
            UiScene.Row<WindowA>(),
            UiScene.Row<DependentPanel>(),
            UiScene.Row<FreePanel>(),
            UiScene.Row<SelfDependent>(),
            UiScene.Row<PopUp>(),
            UiScene.Row<OnTop>(),
            UiScene.Row<OverEverything>(),
            UiScene.Row<UnderWindows>());
        scene.Config.Transitions.Add("T", Halvern.Scenes.ScreenTemplate.Of<PlainTransition>());

        // Reads the layer from the name of the object the screen was parented to.
        string LayerOf<T>()
            where T : UIEntity => scene.Screen<T>().Transform.Parent!.SceneObject.Name;

        Assert.Equal("Windows", LayerOf<WindowA>());
        Assert.Equal("DefaultPanels", LayerOf<DependentPanel>());
        Assert.Equal("DefaultPanels", LayerOf<FreePanel>());
        Assert.Equal("DefaultPanels", LayerOf<SelfDependent>());
        Assert.Equal("PopUpPanels", LayerOf<PopUp>());
        Assert.Equal("OnTopPanels", LayerOf<OnTop>());
        Assert.Equal("OnTopOfEverythingPanels", LayerOf<OverEverything>());
        Assert.Equal("UnderWindowPanels", LayerOf<UnderWindows>());

        var layers = scene.Manager.Transform.Children.Select(c => c.SceneObject.Name).ToArray();
        // The order of the children counts as much as their names. The fade must remain the last
        // one to cover the rest, and the top panel layer comes after the transitions.
        Assert.Equal(
            ["DefaultParent", "UnderWindowPanels", "Windows", "DefaultPanels", "PopUpPanels", "OnTopPanels", "Transitions", "OnTopOfEverythingPanels", "FadeImage"],
            layers);
        Assert.All(scene.Manager.Transform.Children, c => Assert.Equal(UIManager.UI_LAYER, c.SceneObject.Layer));
        // A screen is built hidden, with its canvas off until it is shown.
        Assert.False(scene.Screen<WindowA>().GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void Transitions_go_to_their_layer_before_any_screen_is_built()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        var order = new List<string>();
        // The screen is a start-up row, the earliest kind there is, and the transition must still
        // come before it.
        config.UIEntities.Add(UiScene.Row<WindowA>(true, (_, _) => order.Add("screen")));
        config.Transitions.Add("T", Halvern.Scenes.ScreenTemplate.Of<PlainTransition>((_, _) => order.Add("transition")));

        var scene = new UiScene(host, config);
        host.Step();

        Assert.Equal(["transition", "screen"], order);
        // Index 6 is the place of the Transitions layer in the list of children, counting
        // DefaultParent as 0. A new layer before it would shift this number.
        var layer = scene.Manager.Transform.GetChild(6);
        Assert.Equal("Transitions", layer.SceneObject.Name);
        var transition = layer.SceneObject.GetComponentInChildren<PlainTransition>(includeInactive: true)!;
        Assert.False(transition.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void An_empty_layer_override_leaves_everything_in_the_default_parent_and_reports_short_class_chains()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<WindowA>());
        config.UIEntities.Add(UiScene.Row<Deep5>());
        // The empty container is set before the manager starts, so it makes no layers beyond the
        // default parent and the fade.
        var scene = new UiScene(host, config, m => m._uiHierarchyOverrideContainer = new UIHierarchyContainer());
        host.Step(2);

        Assert.Equal("DefaultParent", scene.Screen<WindowA>().Transform.Parent!.SceneObject.Name);
        Assert.Equal("DefaultParent", scene.Screen<Deep5>().Transform.Parent!.SceneObject.Name);
        // Only WindowA is reported. The search reaches the end of its short class chain without a
        // match, while for Deep5 it stops at its depth limit before the end and says nothing.
        Assert.Equal(
            ["<b>[UIManager]:</b> Couldnt find hierarchy object for entity of type " + typeof(WindowA).FullName + ". EntityName: WindowA"],
            host.Messages(LogLevel.Error));
        Assert.Equal(["DefaultParent", "FadeImage"], scene.Manager.Transform.Children.Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// SlowWindow stays in its creation hook until Gate is set, so its second row arrives while the
    /// first is pending. The second WindowA is deferred and arrives a frame after the first has
    /// registered. Both must be refused.
    /// </summary>
    [Fact]
    public void A_second_screen_of_a_class_is_refused_and_destroyed_also_while_the_first_is_still_being_created()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<SlowWindow>());
        config.UIEntities.Add(UiScene.Row<SlowWindow>());
        config.UIEntities.Add(UiScene.Row<WindowA>());
        config.UIEntities.Add(UiScene.Row<WindowA>(false));
        var scene = new UiScene(host, config);
        host.Step(3);

        var duplicate = "<b>[UIManager]:</b> Couldn't register ui entity {0} -> Another instance of this entity is already registered.";
        Assert.Equal([string.Format(duplicate, typeof(SlowWindow).FullName), string.Format(duplicate, typeof(WindowA).FullName)], host.Messages(LogLevel.Error));
        Assert.Single(host.Host.Scenes.FindAll<SlowWindow>(includeInactive: true));
        Assert.Single(host.Host.Scenes.FindAll<WindowA>(includeInactive: true));
        // The pending window already blocks its class, but lookups don't return it until its hook
        // has completed.
        Assert.Null(scene.Manager.ResolveUIEntity<SlowWindow>());

        host.Host.Scenes.FindAll<SlowWindow>(includeInactive: true)[0].Gate.SetResult();
        host.Step();
        Assert.NotNull(scene.Manager.ResolveUIEntity<SlowWindow>());
    }

    [Fact]
    public void Lookups_find_exact_classes_only()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<WindowA>());

        Assert.NotNull(scene.Manager.ResolveUIEntity(typeof(WindowA)));
        // WindowA derives from JournalWindow and through it from UIWindow, yet asking for either
        // base class finds nothing.
        Assert.Null(scene.Manager.ResolveUIEntity(typeof(UIWindow)));
        Assert.Null(scene.Manager.ResolveUIEntity(typeof(JournalWindow)));
        Assert.Null(scene.Manager.ResolveUIEntity<WindowB>());
    }

    [Fact]
    public void An_awaited_lookup_completes_in_the_frame_the_creation_hook_completes()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        config.UIEntities.Add(UiScene.Row<WindowA>(false));
        config.UIEntities.Add(UiScene.Row<SlowWindow>(false));
        var scene = new UiScene(host, config);
        var found = -1;
        // The lookup starts before SlowWindow is built, since WindowA takes the start-up frame and
        // the deferred SlowWindow comes a frame later.
        _ = Resolve();
        host.Step(10);
        // The window has existed for several frames by now, but its gate is still closed, so the
        // lookup must go on waiting.
        Assert.Equal(-1, found);

        var window = host.Host.Scenes.FindAll<SlowWindow>(includeInactive: true)[0];
        host.Step(3);
        window.Gate.SetResult();
        host.Step();

        // Both numbers are taken after the gate opens, one in the hook and one behind the awaited
        // lookup. Equal values mean that the lookup adds no frame of delay.
        Assert.Equal(window.CreatedInFrame, found);

        async Task Resolve()
        {
            await scene.Manager.ResolveUIEntityAsync<SlowWindow>();
            found = GameTime.FrameCount;
        }
    }

    [Fact]
    public void An_awaited_lookup_of_a_class_never_registered_ends_after_thirty_seconds_of_real_time()
    {
        using var host = new TestHost();
        var scene = UiScene.Clear(host, UiScene.Row<WindowA>());
        var lookup = scene.Manager.ResolveUIEntityAsync<WindowB>();

        // The game standing still does not stop the clock of the wait.
        GameTime.TimeScale = 0;
        // At sixty frames a second this is 29 s, still inside the limit. The 61 frames below bring
        // it to 1801, just past 30 s.
        host.Step(29 * 60);
        Assert.False(lookup.IsCompleted);
        host.Step(61);

        Assert.True(lookup.IsCompletedSuccessfully);
        // A timeout ends the task normally with null and an error in the log, so a caller has to
        // check the result.
        Assert.Null(lookup.Result);
        Assert.Equal(["<b>[UIManager]:</b> Awaiting for UI Entity (" + typeof(WindowB).FullName + ") registration timed out!"], host.Messages(LogLevel.Error));
    }

    [Fact]
    public void Bad_builders_are_reported_and_skipped_and_the_other_screens_are_still_created()
    {
        using var host = new TestHost();
        var config = new UIConfig();
        config.UIEntities.Add(new UIEntityData { Template = new SceneTemplate("NoScreen", parent => SceneObject.CreateUI("NoScreen", parent)) });
        // This builder fails after it has already put an object under its parent, so the
        // half-built object has to be cleared away too.
        config.UIEntities.Add(new UIEntityData
        {
            Template = new SceneTemplate("Broken", parent =>
            {
                SceneObject.CreateUI("Broken", parent);
                throw new InvalidOperationException("no sprite");
            }),
        });
        // A row without a template must not stop the rows after it.
        config.UIEntities.Add(new UIEntityData());
        config.UIEntities.Add(UiScene.Row<WindowA>(false));
        config.Transitions.Add("X", new SceneTemplate("NoTransition", parent => SceneObject.CreateUI("NoTransition", parent)));

        var scene = new UiScene(host, config);
        host.Step(3);

        Assert.NotNull(scene.Manager.ResolveUIEntity<WindowA>());
        var errors = host.Messages(LogLevel.Error);
        Assert.Contains("[UIConfig]: NoTransition should contain attached UITransition script.", errors);
        Assert.Contains("[UIConfig]: NoScreen should contain attached UIWindow script.", errors);
        Assert.Contains("[UIConfig]: Broken could not be built: no sprite", errors);
        // Looks through the children of every layer: nothing made by the three bad builders may be
        // left behind, the transition included.
        Assert.Equal(["WindowA"], scene.Manager.Transform.Children.SelectMany(c => c.Children).Select(c => c.SceneObject.Name));
    }

    /// <summary>
    /// The configuration is taken away before the manager starts. It must then log both errors and
    /// destroy itself without having made any layer.
    /// </summary>
    [Fact]
    public void Without_a_configuration_the_manager_reports_itself_and_goes()
    {
        using var host = new TestHost();
        var scene = new UiScene(host, new UIConfig(), m => m._uiConfig = null);
        host.Step();

        Assert.Equal(["<b>[UIManager]:</b> UIConfig should be stated!", "<b>[UIManager]:</b> Self destructed."], host.Messages(LogLevel.Error));
        Assert.True(scene.Manager.IsDestroyed);
        Assert.Equal(0, scene.Manager.Transform.ChildCount);
    }
}
