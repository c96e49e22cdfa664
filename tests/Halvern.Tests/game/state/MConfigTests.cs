/*
 * Checks that the configuration manager can be resolved as soon as its component is added, and
 * where its settings come from. With a loaded library it hands out the library's own instances,
 * and without one it serves objects holding their constructor defaults.
 */
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State;

public sealed class MConfigTests
{
    [Fact]
    public void TheManagerRegistersAtOnceAndHandsOutTheLoadedAssets()
    {
        using var host = new TestHost();
        var library = ConfigLibrary.Load();
        MConfig config;
        // The component's start-up calls are held back until this scope closes, so the library is
        // already set when they run. The second test shows what the manager serves when no library
        // is given.
        using (host.Host.Scenes.DeferLifecycle())
        {
            config = new SceneObject("MConfig").AddComponent<MConfig>();
            config.SetAssets(library);
        }

        Assert.Same(config, Managers.Resolve<MConfig>());
        Assert.Same(library.Get<CoreConfig>(), config.Core);
        Assert.Same(library.Get<DevConfig>(), config.Dev);
        Assert.Same(library.Get<CarsMergeMetaConfig>(), config.CarsMerge);
        Assert.Same(library.Get<SlotsConfig>(), config.Slots);
        Assert.Same(library.Get<AchievementsConfig>(), config.Achievements);
        Assert.Same(library.Get<CashShopConfig>(), config.CashShop);
        Assert.Empty(host.Messages(LogLevel.Error));
    }

    [Fact]
    public void WithoutLoadedAssetsItServesTheConstructorDefaults()
    {
        using var host = new TestHost();
        var config = new SceneObject("MConfig").AddComponent<MConfig>();

        Assert.Same(config, Managers.Resolve<MConfig>());
        Assert.Equal(200, config.Core.StartMoney);
        Assert.Equal(7, config.CarsMerge.CarSpawnsForLevelUp);
        Assert.False(config.Dev.EnableDevPanel);
    }
}
