using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Configs;
using Orlick.Core.OperationsCore;

namespace Halvern.Scenes;

/// <summary>The game's scene: its managers, its operations and the core that reports it initialised.</summary>
public static class MainScene
{
    public static void Build(ConfigLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var managers = new SceneObject("Managers").Transform;
        Manager<MConfig>(managers).SetAssets(library);
        Manager<MRemoteConfig>(managers);
        Manager<MAnalytics>(managers);
        Manager<MGameMode>(managers);
        Manager<MGameplayTime>(managers);

        var operations = new SceneObject("Operations");
        operations.AddComponent<OnGameLaunchOperation>();
        operations.AddComponent<Operations>();

        new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
    }

    private static T Manager<T>(Transform parent)
        where T : Orlick.Core.ManagersCore.Manager<T>, new() => new SceneObject(typeof(T).Name, parent).AddComponent<T>();
}
