/*
 * Follows the image that covers the screen during the launch, from the moment the UI manager
 * exists until the game is fully launched. Opacity, colour and tap blocking are sampled between
 * the launch steps, while a subscription records the opacity at the instant gameplay is announced.
 * The steps have to be reached in order, because the fade is timed from the tenth one.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.Flow;

public class GameLaunchScreensTests
{
    [Fact]
    public void The_launch_shows_the_empty_window_and_the_backdrop_then_removes_the_start_up_cover_before_gameplay_begins()
    {
        using var t = new TestHost(fakeServices: true);
        float? fadeAtLaunch = null;
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<UIManager>() != null, maxSeconds: 20);
        var manager = Managers.Resolve<UIManager>()!;
        // The cover is found by position, as the manager's last child; a child added after it
        // would make this pick the wrong object.
        var fade = manager.Transform.GetChild(manager.Transform.ChildCount - 1).SceneObject;
        var group = fade.GetComponent<CanvasGroup>()!;
        var image = fade.GetComponent<Image>()!;
        Events.GameplayLaunched.Subscribe(_ => fadeAtLaunch = group.Alpha);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(LoadingScene.Background, image.Color);

        t.RunUntilStep("10_continent_gameplay_started", maxSeconds: 20);

        // The gameplay window's cross-fade began two frames before, while the start-up cover still hides it.
        Assert.IsType<UIWGameplay>(manager.CurrentWindow.CurrentValue);
        Assert.Contains(manager.ShowedPanels, p => p is UIPAdBannerBackground);
        var fadeStart = Engine.Timing.GameTime.Time;
        var fadeOpacity = group.Alpha;
        t.Run(0.5);
        // Half the opacity gone in half a second means an even fade of one second: starting from
        // 1, the value must lie between 0.44 and 0.56.
        Assert.InRange(group.Alpha, (fadeOpacity / 2) - 0.06f, (fadeOpacity / 2) + 0.06f);
        Assert.Null(fadeAtLaunch);

        // Once the loading screen is gone, a tap under the cover reaches the fade image and nothing else
        // but the map's catch-all, which comes after everything.
        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 1);
        Assert.True(group.Alpha > 0);
        var hits = new List<RaycastHit>();
        t.Host.EventSystem.RaycastAll(new Vector2(540, 960), hits);
        Assert.Same(fade, hits[0].Target);
        Assert.All(hits.Skip(1), h => Assert.Equal("InputCatcher", h.Target.Name));

        var took = t.RunUntilStep("12_game_fully_launched", maxSeconds: 2);
        Assert.InRange(Engine.Timing.GameTime.Time - fadeStart, 0.95, 1.1);
        // The opacity recorded by the subscription is exactly zero, so gameplay is announced only
        // after the cover has cleared.
        Assert.Equal(0f, fadeAtLaunch);
        Assert.False(image.RaycastTarget);
        Assert.Equal(Color.Black, image.Color);
        Assert.True(took > 0);
        var backdrop = manager.ResolveUIEntity<UIPAdBannerBackground>()!;
        Assert.True(backdrop._backgroundGo!.ActiveSelf);
        Managers.Resolve<MData>()!.NoAdsPurchased.Value = true;
        // No frame is run after the purchase, so the backdrop must react to the value change
        // itself.
        Assert.False(backdrop._backgroundGo.ActiveSelf);
    }
}
