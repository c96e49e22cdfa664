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
        using var t = new StartupHost();

        GameBootstrap.Start(t.Host);
        t.RunUntilStep("11_loading_scene_unloaded", maxSeconds: 10);

        Assert.True(AppCore.AppCore.APP_INITIALIZED.Value);
        Assert.NotNull(Managers.Resolve<MConfig>());
        Assert.NotNull(Managers.Resolve<MRemoteConfig>());
        Assert.NotNull(Managers.Resolve<MAnalytics>());
        Assert.NotNull(Managers.Resolve<MGameMode>());
        Assert.NotNull(Managers.Resolve<MGameplayTime>());
        Assert.Empty(t.Messages(LogLevel.Exception));
        Assert.Empty(t.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_game_does_not_start_without_its_outside_services()
    {
        using var t = new Framework.FrameworkHost();
        Assert.Throws<InvalidOperationException>(() => GameBootstrap.Start(t.Host));
    }
}
