using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Map;
using Halvern.Systems;
using Halvern.Utilities;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using Orlick.Modules.Network;
using Orlick.Utilities;

namespace Halvern.Scenes;

/// <summary>
/// The game's scene: its managers, its operations, the core that reports it initialised, the screen
/// manager with every screen, the map camera with its input catcher, the pools, the road builder, the
/// reward effects, bubbles and offline income, the vehicle world with its views, the map's systems and
/// every authored continent (its playable map is built when it is first played).
/// </summary>
public static class MainScene
{
    /// <summary>The game's screens draw below the loading screen and the services' overlays.</summary>
    public const int UI_SORT_ORDER = 0;

    private const float CAMERA_DISTANCE = 20f;

    /// <summary>−2 keeps the map under the pointer while it drags.</summary>
    private const float PAN_SPEED = -2f;

    /// <summary>A continent's zoom range (about 3 to 43) takes about ten wheel steps of 1.1.</summary>
    private const float ZOOM_SPEED = 40f;

    /// <summary>Enough lines for a chain of 15 cities.</summary>
    private const int SELECTION_LINES = 16;

    private const float SELECTION_LINE_WIDTH = 0.14f;

    /// <summary>Dashes per world unit along a selection line.</summary>
    private const float SELECTION_DASHES_PER_UNIT = 2.5f;

    /// <summary>How much room the continent selection leaves around all continents.</summary>
    private const float SELECTION_MARGIN = 10f;

    /// <summary>Popups rise over everything on the map but the covers.</summary>
    private const int POPUP_ORDER = 15;

    /// <summary>Cars over the lanes and city circles, planes over the buildings and names.</summary>
    private const int VEHICLE_ORDER = 6;
    private const int PLANE_ORDER = 9;

    private const int MAX_CAR_TEXTS = 30;

    private static readonly Sprite PuffTexture = SpriteFactory.Circle(32, Color.White, 32f, "PlaneTrailPuff");
    private const int MAX_PLANE_TEXTS = 10;
    private const int EMOJI_COUNT = 4;
    private const string INCOME_SPRITE = "income";

    public static void Build(ConfigLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var managers = new SceneObject("Managers").Transform;
        var config = Manager<MConfig>(managers);
        config.SetAssets(library);
        var data = Manager<MData>(managers);
        data.RemoteConfig = Manager<MRemoteConfig>(managers);
        Manager<MNetwork>(managers);
        var analytics = Manager<MAnalytics>(managers);
        analytics.SetConfig(library.Get<AnalyticsConfig>());
        data.Analytics = analytics;
        Manager<MGameMode>(managers);
        Manager<MGameplayTime>(managers);
        var meta = Manager<MMeta>(managers);
        Manager<MMissions>(managers);
        Manager<MCashShop>(managers);
        Manager<MGachaItems>(managers);
        Manager<MSlots>(managers);
        Manager<MRaceEvent>(managers);
        Manager<MDailyReward>(managers);
        Manager<MChainOffer>(managers);
        Manager<MForAdOffers>(managers);
        SoundManager(managers, library.Get<SoundsConfig>());
        Manager<MVibrations>(managers)._vibrationsConfig = library.Get<VibrationsConfig>();
        AdsBuilder.Ads(managers, library.Get<AdsConfig>(), library.Get<CoreConfig>().AdSdkInitTimeout);
        AdsBuilder.AudioAds(managers, library.Get<AudioAdsConfig>());
        Manager<MPlayServices>(managers);
        Manager<MAchievements>(managers);
        Manager<MNotifications>(managers)._notificationsConfig = library.Get<NotificationsConfig>();

        var operations = new SceneObject("Operations");
        operations.AddComponent<OnGameLaunchOperation>();
        operations.AddComponent<LaunchContinentGameplayOperation>();
        operations.AddComponent<TryToOpenExitPopupOperation>();
        operations.AddComponent<OpenContinentSelectionModeOperation>();
        operations.AddComponent<OnGameplayLaunchWindowsQueryOperation>();
        operations.AddComponent<Operations>();

        new SceneObject("AppCore").AddComponent<AppCore.AppCore>();
        var screens = ScreenManager(GameScreens.Config());

        var skins = library.Get<SkinsConfig>();
        var core = library.Get<CoreConfig>();
        var colors = skins.ColorSchemes[skins.ColorSchemesDefaultSkin];
        var ui = GameHost.Require.Ui;
        var borders = new Material(Shader.ContinentBorder, "ContinentBorders");
        var builder = new ContinentBuilder(ui.DefaultBoldFont ?? ui.DefaultFont, colors, borders);
        var continents = Continents(builder);
        meta.AllContinents = continents.ToArray();

        var startContinent = continents.Find(c => c.UniqueID == core.StartContinentId);
        MapCamera(managers, colors, continents, startContinent, borders, screens._uiCamera);
        var pool = Pools(managers, core);
        Manager<MRoadBuilder>(managers);
        IncomeTexts(managers, pool, config.Sprites);
        Rewards(managers, pool, core, config.Sprites, builder.Sprites, ui.DefaultBoldFont ?? ui.DefaultFont);
        Manager<MOfflineIncome>(managers);
        Manager<MNoConnectionBlock>(managers);
        VehicleWorld(managers, builder.Sprites);
        MapSystems();
        var tutorial = FlowSystems();
        (tutorial._city1id, tutorial._city2id) = TutorialCities(startContinent);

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

    /// <summary>Every authored continent under its cover; a continent's playable map is built when it is first played.</summary>
    private static List<CContinent> Continents(ContinentBuilder builder)
    {
        var parent = new SceneObject("Continents").Transform;
        var continents = new List<CContinent>();
        foreach (var data in ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)))
        {
            continents.Add(builder.BuildCover(data, parent));
        }

        return continents;
    }

    /// <summary>
    /// The map camera over the water, framing the start continent as the continent selection shows it, with
    /// the input catcher that takes every press nothing else takes. Areas' blockers, the shore and the walls
    /// around the map take no presses, so a drag on a locked area, land or sea pans.
    /// </summary>
    private static void MapCamera(Transform managers, ColorSet colors, List<CContinent> continents, CContinent? start, Material borders, Camera? uiCamera)
    {
        var camera = new SceneObject("MainCamera").AddComponent<Camera>();
        camera.BackgroundColor = colors.WaterColor;
        camera.EventMask = ~((1 << MapLayers.Areas) | (1 << MapLayers.Water));
        if (start?.SelectionCentrePosition is { } centre)
        {
            var position = centre.Position;
            camera.Transform.LocalPosition = new Vector3(position.X, position.Y, -CAMERA_DISTANCE);
            camera.OrthographicSize = start.SelectionZoom;
        }
        else
        {
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -CAMERA_DISTANCE);
        }

        var catcher = new SceneObject("InputCatcher");
        catcher.AddComponent<InputCatcherRaycaster>();
        var manager = Manager<MCamera>(managers);
        manager._mainCamera = camera;
        manager._inputCatcher = catcher.AddComponent<Triggerable>();
        manager._borderSdfMaterial = borders;
        manager.UiCamera = uiCamera;
        manager._panSpeed = PAN_SPEED;
        manager._zoomSpeed = ZOOM_SPEED;
        (manager._continentSelectCameraBoundsRect, manager._minMaxContinentSelectZoomSize) = SelectionFrame(continents, camera.Aspect);
    }

    /// <summary>Bounds around every continent's, and zoom limits from the closest selection zoom to a view of them all.</summary>
    private static (Rect Bounds, Vector2 Zoom) SelectionFrame(List<CContinent> continents, float aspect)
    {
        if (continents.Count == 0)
        {
            return (new Rect(-SELECTION_MARGIN, -SELECTION_MARGIN, 2 * SELECTION_MARGIN, 2 * SELECTION_MARGIN), new Vector2(5f, SELECTION_MARGIN));
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var closest = float.MaxValue;
        var widest = 0f;
        foreach (var c in continents)
        {
            var b = c.CameraBoundsRect;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.X + b.Width, b.Y + b.Height));
            closest = Math.Min(closest, c.SelectionZoom);
            widest = Math.Max(widest, c.SelectionZoom);
        }

        min -= new Vector2(SELECTION_MARGIN);
        max += new Vector2(SELECTION_MARGIN);
        var size = max - min;
        var all = Math.Max(widest, Math.Min(size.Y / 2, size.X / (2 * aspect)));
        return (new Rect(min.X, min.Y, size.X, size.Y), new Vector2(closest, all));
    }

    /// <summary>The main, roads and income-text pools under the pool manager, with the templates the configuration names.</summary>
    private static MPool Pools(Transform managers, CoreConfig core)
    {
        var pool = Manager<MPool>(managers);
        pool._mainPool = new SceneObject("MainPool", pool.Transform).AddComponent<SpawnPool>();
        pool._roadsPool = new SceneObject("RoadsPool", pool.Transform).AddComponent<SpawnPool>();
        pool._incomeTextPool = new SceneObject("IncomeTextPool", pool.Transform).AddComponent<SpawnPool>();
        pool.Templates.Add(RoadTemplate.Create(core.RoadPrefab, LowestLayer(core.RoadClicksLM)));
        return pool;
    }

    /// <summary>The income popups of cars and planes and the cities' emojis, with their templates in the pool's library.</summary>
    private static void IncomeTexts(Transform managers, MPool pool, SpriteLibrary sprites)
    {
        var income = sprites.Get(INCOME_SPRITE);
        var texts = Manager<MIncomeText>(managers);
        texts._textPopupPrefab = Template(pool, PopupTemplate.Create("IncomeText", income, POPUP_ORDER));
        texts._textPopupPrefabFromPlane = Template(pool, PopupTemplate.Create("IncomeTextFromPlane", income, POPUP_ORDER));
        // The coin rises at the city's right, clear of its circle and of a bubble standing over it.
        texts._spawnPosOffset = new Vector2(0.6f, 0.1f);
        texts._maxSpawnedTextCount = MAX_CAR_TEXTS;
        texts._maxSpawnedTextCountFromPlane = MAX_PLANE_TEXTS;

        var emojis = Manager<MEmojis>(managers);
        emojis._emojiPrefab = Template(pool, PopupTemplate.Create("Emoji", null, POPUP_ORDER));
        emojis._spawnPosOffset = new Vector2(0f, 0.3f);
        for (var i = 1; i <= EMOJI_COUNT; i++)
        {
            emojis._positiveEmojisSprites.Add(sprites.Get("emoji_happy_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The reward effects and the cities' reward bubbles, one bubble template for each offer that names one, showing its gift's icon.</summary>
    private static void Rewards(Transform managers, MPool pool, CoreConfig core, SpriteLibrary sprites, MapSprites mapSprites, Font? font)
    {
        Manager<MGiftFxSpawn>(managers);
        Manager<MOnCitiesBubbles>(managers);
        foreach (var offer in new[] { core.MoneyBubbleAdOffer, core.SpeedBoosterAdOffer })
        {
            if (offer.OnCityBubblePrefab.Length > 0)
            {
                pool.Templates.Add(BubbleTemplate.Create(offer.OnCityBubblePrefab, mapSprites, sprites.Get(offer.RewardGift?.Icon), font));
            }
        }
    }

    private static SceneTemplate Template(MPool pool, SceneTemplate template)
    {
        pool.Templates.Add(template);
        return template;
    }

    private static int LowestLayer(int mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(mask);

    /// <summary>The vehicle world with its city-circle and road-lane views, drawn between the map's layers.</summary>
    private static void VehicleWorld(Transform managers, MapSprites sprites)
    {
        var world = Manager<MVehicleWorld>(managers);
        var cities = world.SceneObject.AddComponent<LSCityView>();
        cities._circleMaterial = new Material(Shader.Sprite, "CityCircles") { MainTexture = sprites.Circle.Texture, SortingOrder = ContinentBuild.CityOrder };
        var texts = world.SceneObject.AddComponent<LSIncomeText>();
        texts._textPopupSizeCurve = new AnimationCurve(new Keyframe(0f, 0.6f, 0f, 0f), new Keyframe(0.2f, 1.1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        texts._textPopupAlphaCurve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.6f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        world._sIncomeText = texts;
        var roads = world.SceneObject.AddComponent<LSRoadView>();
        roads._roadMaterial = new Material(Shader.Sprite, "RoadLanes") { SortingOrder = ContinentBuild.RoadOrder };
        world._sCityView = cities;
        world._sRoadView = roads;
        world._sVehicleView = VehicleView(world.SceneObject);
    }

    /// <summary>
    /// Cars above the lanes, planes above the buildings with their shadows and white trails that fade out.
    /// Cars pop up as they leave and shrink as they arrive; planes grow as they climb and shrink as they land.
    /// </summary>
    private static LSVehicleView VehicleView(SceneObject owner)
    {
        var view = owner.AddComponent<LSVehicleView>();
        view._vehicleMaterials[VehicleType.Car] = new Material(Shader.Sprite, "Cars") { SortingOrder = VEHICLE_ORDER };
        view._vehicleMaterials[VehicleType.Train] = new Material(Shader.Sprite, "Trains") { SortingOrder = VEHICLE_ORDER };
        view._vehicleMaterials[VehicleType.Plane] = new Material(Shader.Sprite, "Planes") { SortingOrder = PLANE_ORDER };
        view._planeTrailMaterial = new Material(Shader.Sprite, "PlaneTrails") { MainTexture = PuffTexture.Texture, SortingOrder = PLANE_ORDER };
        view._planeTrailLifetimeGradient = Gradient.Between(new Color(1f, 1f, 1f, 0.7f), new Color(1f, 1f, 1f, 0f));
        view._carSizeCurve = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 0f), new Keyframe(0.08f, 1f, 0f, 0f), new Keyframe(0.92f, 1f, 0f, 0f), new Keyframe(1f, 0.5f, 0f, 0f));
        view._planeSizeCurve = new AnimationCurve(new Keyframe(0f, 0.6f, 0f, 0f), new Keyframe(0.5f, 1.2f, 0f, 0f), new Keyframe(1f, 0.6f, 0f, 0f));
        return view;
    }

    /// <summary>
    /// The roads tutorial's two cities: the first city of the start area that is not a capital, and the city of
    /// that area nearest to it, so a straight drag between them crosses nothing else. (−1, −1) without such a pair.
    /// </summary>
    private static (int City1, int City2) TutorialCities(CContinent? continent)
    {
        // Read from the file: the start continent's map is built only when it is launched.
        var cities = continent?.Layout?.StartAreaCities().ToList();
        var first = cities?.Find(static c => !c.IsCapital);
        if (cities == null || first == null)
        {
            return (-1, -1);
        }

        CityMapData? nearest = null;
        var best = float.MaxValue;
        foreach (var city in cities)
        {
            var dx = city.Position.X - first.Position.X;
            var dy = city.Position.Y - first.Position.Y;
            var distance = (dx * dx) + (dy * dy);
            if (city != first && distance < best)
            {
                best = distance;
                nearest = city;
            }
        }

        return nearest == null ? (-1, -1) : (first.UniqueID, nearest.UniqueID);
    }

    /// <summary>The entity systems of cities, roads, continents, areas and regions; the area view follows the area behaviour.</summary>
    private static void MapSystems()
    {
        var systems = new SceneObject("MapSystems");
        systems.AddComponent<ESCityData>();
        systems.AddComponent<ESCityClick>();
        systems.AddComponent<ESCityName>();
        systems.AddComponent<ESCitiesEmojisSpawn>();
        var bubbles = systems.AddComponent<ESOnCityBubble>();

        // A gentle beat: out and back once a second.
        bubbles._lifetimeAnimationScaleTo = new Vector3(1.08f);
        bubbles._lifetimeAnimationScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
        systems.AddComponent<SOnTapSpeedUp>();
        var view = systems.AddComponent<ESCityView>();

        // The building squashes quickly and springs back, its height a little behind its width.
        view._citySizeCurveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        view._citySizeCurveY = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.3f, 0.15f, 1f, 1f), new Keyframe(1f, 1f, 1.2f, 0f));
        systems.AddComponent<ESRoadBehaviour>();
        systems.AddComponent<ESCarSpawn>();
        systems.AddComponent<ESPlaneSpawn>();
        systems.AddComponent<ESContinentBehaviour>();
        systems.AddComponent<ESAreaBehaviour>();
        systems.AddComponent<ESAreaView>();
        systems.AddComponent<ESRegionBehaviour>();
        systems.AddComponent<ESRegionView>();
        RoadBuilding();
    }

    /// <summary>The systems that bring up the popups due on arrival, pace the ads and offers and run the tutorials.</summary>
    private static STutorial FlowSystems()
    {
        var systems = new SceneObject("FlowSystems");
        var tutorial = systems.AddComponent<STutorial>();
        systems.AddComponent<SInGamePopupsClosing>();
        systems.AddComponent<SOnContinentClosing>();
        systems.AddComponent<SMetaWindowsQueryLaunch>();
        systems.AddComponent<SInterstitialAds>();
        systems.AddComponent<SRateUsShow>();
        systems.AddComponent<SChoiceEvents>();
        systems.AddComponent<SStarterPackOffer>();
        systems.AddComponent<SNoAdsShow>();
        return tutorial;
    }

    /// <summary>The road drag with its dashed selection lines, which share one material so one colour change recolours them all.</summary>
    private static void RoadBuilding()
    {
        var o = new SceneObject("RoadBuilding");
        var dash = Texture.Painted(32, 4, "SelectionDash", static p => p.FillRoundedRectangle(new Rect(0f, 0f, 20f, 4f), 2f, Color.White));
        var material = new Material(Shader.Sprite, "SelectionLines")
        {
            MainTexture = dash,
            MainTextureScale = new Vector2(SELECTION_DASHES_PER_UNIT, 1f),
            SortingOrder = ContinentBuild.RoadOrder,
        };
        for (var i = 0; i < SELECTION_LINES; i++)
        {
            var lineObject = new SceneObject($"SelectionLine {i}", o.Transform);
            var line = lineObject.AddComponent<LineRenderer>();
            line.Material = material;
            line.TextureMode = LineTextureMode.Tile;
            line.StartWidth = SELECTION_LINE_WIDTH;
            line.EndWidth = SELECTION_LINE_WIDTH;
            line.SortingOrder = ContinentBuild.RoadOrder;
            lineObject.SetActive(false);
        }

        var system = o.AddComponent<ESRoadBuilding>();
        system._citiesLM = LayerMask.Of(MapLayers.Cities);
        system._blockerAsClosedStateAndWaterLM = LayerMask.Of(MapLayers.Areas, MapLayers.Water);
        system._blockerAsClosedStateLM = LayerMask.Of(MapLayers.Areas);
    }
}
