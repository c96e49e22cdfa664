using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Scenes;

/// <summary>
/// The game's scene: its managers, its operations, the core that reports it initialised, the screen
/// manager with every screen, the map camera and every authored continent.
/// </summary>
public static class MainScene
{
    /// <summary>The game's screens draw below the loading screen and the services' overlays.</summary>
    public const int UI_SORT_ORDER = 0;

    private const float CAMERA_DISTANCE = 20f;

    public static void Build(ConfigLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var managers = new SceneObject("Managers").Transform;
        Manager<MConfig>(managers).SetAssets(library);
        var data = Manager<MData>(managers);
        data.RemoteConfig = Manager<MRemoteConfig>(managers);
        data.Analytics = Manager<MAnalytics>(managers);
        Manager<MGameMode>(managers);
        Manager<MGameplayTime>(managers);
        Manager<MMeta>(managers);
        Manager<MCashShop>(managers);
        SoundManager(managers, library.Get<SoundsConfig>());
        Manager<MVibrations>(managers)._vibrationsConfig = library.Get<VibrationsConfig>();
        Manager<MPlayServices>(managers);
        Manager<MNotifications>(managers)._notificationsConfig = library.Get<NotificationsConfig>();

        var operations = new SceneObject("Operations");
        operations.AddComponent<OnGameLaunchOperation>();
        operations.AddComponent<LaunchContinentGameplayOperation>();
        operations.AddComponent<Operations>();

        new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
        ScreenManager(GameScreens.Config());

        var skins = library.Get<SkinsConfig>();
        var colors = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        var continents = Continents(colors);
        MapCamera(colors, continents.Find(c => c.UniqueID == library.Get<CoreConfig>().StartContinentId));

        // Nothing in the game waits for the profile server.
        UserProfilePackage.ProfileClientStarter.Start();
    }

    /// <summary>
    /// The main canvas under the loading screen and the services' overlays, seen through a pixel-space
    /// camera, with the screen manager on it. It starts covered in the loading screen's colour, so the
    /// hand-over from the loading screen has no seam.
    /// </summary>
    internal static UIManager ScreenManager(UIConfig config)
    {
        var uiCamera = new SceneObject("UiCamera").AddComponent<Camera>();
        uiCamera.PixelSpace = true;
        var root = SceneObject.CreateUI("UIManager");
        root.Layer = UIManager.UI_LAYER;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = UI_SORT_ORDER;
        canvas.Camera = uiCamera;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasRaycaster>();
        root.AddComponent<CanvasGroup>();
        var manager = root.AddComponent<UIManager>();
        manager._uiConfig = config;
        manager._uiCamera = uiCamera;
        manager._startFaded = true;
        manager._startFadeColor = LoadingScene.Background;
        return manager;
    }

    private static T Manager<T>(Transform parent)
        where T : Orlick.Core.ManagersCore.Manager<T>, new() => new SceneObject(typeof(T).Name, parent).AddComponent<T>();

    /// <summary>Music, ambience and sound effects each play from a source of their own.</summary>
    private static void SoundManager(Transform parent, SoundsConfig config)
    {
        var sound = Manager<MSound>(parent);
        sound._soundsConfig = config;
        sound._musicSource = new SceneObject("Music", sound.Transform).AddComponent<AudioSource>();
        sound._ambienceSource = new SceneObject("Ambience", sound.Transform).AddComponent<AudioSource>();
        sound._soundSource = new SceneObject("Sounds", sound.Transform).AddComponent<AudioSource>();
    }

    private static List<CContinent> Continents(ColorSet colors)
    {
        var parent = new SceneObject("Continents").Transform;
        var ui = GameHost.Require.Ui;
        var builder = new ContinentBuilder(ui.DefaultBoldFont ?? ui.DefaultFont, colors);
        var continents = new List<CContinent>();
        foreach (var data in ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)))
        {
            continents.Add(builder.Build(data, parent));
        }

        return continents;
    }

    /// <summary>The camera over the map's water, framing the start continent as the continent selection shows it.</summary>
    private static void MapCamera(ColorSet colors, CContinent? continent)
    {
        var camera = new SceneObject("MainCamera").AddComponent<Camera>();
        camera.BackgroundColor = colors.WaterColor;
        if (continent?.SelectionCentrePosition is { } centre)
        {
            var position = centre.Position;
            camera.Transform.LocalPosition = new Vector3(position.X, position.Y, -CAMERA_DISTANCE);
            camera.OrthographicSize = continent.SelectionZoom;
        }
    }
}
