/*
 * Starts the whole game on a test host and checks what a start, a restart and an early quit leave
 * behind. Progress is followed through named start steps, after which the managers are resolved
 * and the logs inspected. The restart test runs two hosts one after the other on a shared data
 * directory, so state can pass between them only through what the first one stored.
 */
using Engine;
using Halvern.AppCore;
using Halvern.AppManagers;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Scenes;

public sealed class GameBootstrapTests
{
    [Fact]
    public void A_start_on_a_fresh_data_directory_reaches_an_initialised_main_scene_with_every_manager()
    {
        using var t = new TestHost(fakeServices: true);

        t.StartGame();
        // The start is spread over frames, so the managers are looked up only after this step is
        // reached.
        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 10);

        Assert.True(AppCore.AppCore.APP_INITIALIZED.Value);
        Assert.NotNull(Managers.Resolve<MConfig>());
        Assert.NotNull(Managers.Resolve<MData>());
        Assert.NotNull(Managers.Resolve<MMeta>());
        Assert.NotNull(Managers.Resolve<MCashShop>());
        Assert.NotNull(Managers.Resolve<MSound>());
        Assert.NotNull(Managers.Resolve<MVibrations>());
        Assert.NotNull(Managers.Resolve<MRemoteConfig>());
        Assert.NotNull(Managers.Resolve<MAnalytics>());
        Assert.NotNull(Managers.Resolve<MGameMode>());
        Assert.NotNull(Managers.Resolve<MGameplayTime>());
        Assert.Empty(t.Messages(LogLevel.Exception));
        Assert.Empty(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_second_start_on_the_same_data_directory_finds_the_saved_state()
    {
        // A new random name makes the first start a fresh one, and both hosts receive the same
        // path.
        var dir = Path.Combine(Path.GetTempPath(), "bootstrap-tests-" + Guid.NewGuid().ToString("N"));
        using (var first = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            // The two served values are joined to the group name "roads:b", which the analytics
            // event below must carry.
            first.Services.RemoteConfig.ServedValues["ABTestName"] = "roads";
            first.Services.RemoteConfig.ServedValues["ABGroupName"] = "b";
            first.AnswerConsent();
            GameBootstrap.Start(first.Host);
            first.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 10);
            var data = Managers.Resolve<MData>()!;
            // Both values differ from what the second host would hold without a save, a currency
            // and a per-continent count.
            data.Crystals.Value = 25;
            data.CCData.UnlockedAreasCount = 2;

            Assert.Equal("1", first.TechnicalEvents()[0].GetProperty("first_start").GetString());
            Assert.Contains(("ab_group", "{\"action\":\"add\",\"ab_group_name\":\"roads:b\",\"ab_group\":\"roads:b\"}"), first.Services.AppMetrics.Events);
            first.Host.Quit();
        }

        using (var second = new TestHost(dataDirectory: dir, fakeServices: true))
        {
            second.AnswerConsent();
            GameBootstrap.Start(second.Host);
            second.RunUntilStep("12_game_fully_launched", maxSeconds: 10);

            var data = Managers.Resolve<MData>()!;
            Assert.Equal(25, data.Crystals.Value);
            Assert.Equal(0, data.LastSelectedContinent.Value);
            Assert.True(data.CCData.WasLaunchedBefore);
            Assert.Equal(2, data.CCData.UnlockedAreasCount);
            var awake = second.TechnicalEvents()[0];
            Assert.Equal("0", awake.GetProperty("first_start").GetString());
            // The second host is served no test or group name, so "roads:b" has to come from the
            // data directory.
            Assert.Equal("roads:b", awake.GetProperty("ab_group").GetString());
        }

        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0)]
    [InlineData(1.6)]
    [InlineData(10.0)]
    public void Quitting_at_any_point_of_the_start_asks_no_manager_that_is_gone(double seconds)
    {
        using var t = new TestHost(fakeServices: true);
        t.StartGame();
        t.Run(seconds);

        t.Host.Quit();

        Assert.DoesNotContain(t.Messages(LogLevel.Warning), m => m.Contains("already destroyed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_does_not_start_without_its_outside_services()
    {
        // Built without fakeServices, unlike the other tests here, so Start must refuse with an
        // exception and not run on without services.
        using var t = new TestHost();
        Assert.Throws<InvalidOperationException>(() => GameBootstrap.Start(t.Host));
    }
}
