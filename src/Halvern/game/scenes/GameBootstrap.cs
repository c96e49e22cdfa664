using Engine;
using Engine.Scenes;
using Engine.Services;
using Halvern.AppCore;
using Halvern.Configs;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;

namespace Halvern.Scenes;

/// <summary>Starts the game on a host: its two scenes are registered and the loading scene is loaded.</summary>
public static class GameBootstrap
{
    static GameBootstrap() => GameHost.RegisterStaticReset(() => StartUpFailure = null);

    /// <summary>Why start-up stopped (the loading screen shows it), or null while it has not.</summary>
    public static string? StartUpFailure { get; internal set; }

    /// <summary>
    /// The outside services must already be installed (<see cref="GameServices.Install"/>). A configuration
    /// that cannot be loaded throws <see cref="ConfigLoadException"/> naming the file.
    /// </summary>
    public static void Start(GameHost host) => Start(host, () => ConfigLibrary.Load());

    /// <summary>Starts on a configuration read beforehand (while the host was being set up).</summary>
    public static void Start(GameHost host, ConfigLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        Start(host, () => library);
    }

    private static void Start(GameHost host, Func<ConfigLibrary> configuration)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!GameServices.IsInstalled)
        {
            throw new InvalidOperationException("The outside services must be installed before the game starts.");
        }

        UIERewardButton.ClearSharedClaimsStates();
        GameLanguage.Load(host);
        var library = configuration();
        host.Scenes.Register(AppLoader.LOADING_SCENE_NAME, _ => LoadingScene.Build(library));
        host.Scenes.Register(AppLoader.MAIN_SCENE_NAME, _ => MainScene.Build(library));
        LoadFirstScene(host.Scenes).RunParallel();
    }

    private static async Task LoadFirstScene(SceneManager scenes)
    {
        await scenes.LoadAdditiveAsync(AppLoader.LOADING_SCENE_NAME);
        BaseSystem.RegisterAutomatically();
    }
}
