using Engine;
using Engine.Scenes;
using Engine.Services;
using Halvern.AppCore;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;

namespace Halvern.Scenes;

/// <summary>Starts the game on a host: its two scenes are registered and the loading scene is loaded.</summary>
public static class GameBootstrap
{
    /// <summary>The outside services must already be installed (<see cref="GameServices.Install"/>).</summary>
    public static void Start(GameHost host) => Start(host, ConfigLibrary.Load());

    /// <summary>Starts the game on a configuration already loaded (the executable reads it first, for the games services' achievements).</summary>
    public static void Start(GameHost host, ConfigLibrary library)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(library);
        if (!GameServices.IsInstalled)
        {
            throw new InvalidOperationException("The outside services must be installed before the game starts.");
        }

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
