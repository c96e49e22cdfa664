using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Orlick.Core.UI.Manager;

/// <summary>
/// The one screen manager of the main scene. It builds the fixed layers under its own canvas, creates
/// every screen and window transition of <see cref="UIConfig"/> into them, keeps one screen per
/// concrete class, and shows and hides them on the window stack, beside it, through transitions and
/// under the fade image. It is not catalogued: it handles its own life cycle and registers itself
/// when enabled, so the start-up wait for the managers does not wait for it.
/// </summary>
public sealed partial class UIManager : Orlick.Core.ManagersCore.Manager
{
    /// <summary>Seconds that a wait for a screen to be registered lasts by default.</summary>
    public const float DEFAULT_TIMEOUT = 30f;

    /// <summary>The engine's layer of UI objects.</summary>
    public const int UI_LAYER = 5;

    // Later layers draw above earlier ones.
    private static readonly (string Name, Type Kind)[] DefaultHierarchy =
    [
        ("UnderWindowPanels", typeof(UIUnderWindowPanel)),
        ("Windows", typeof(UIWindow)),
        ("DefaultPanels", typeof(UIPanel)),
        ("PopUpPanels", typeof(UIPopUpPanel)),
        ("OnTopPanels", typeof(UIOnTopPanel)),
        ("Transitions", typeof(UITransition)),
        ("OnTopOfEverythingPanels", typeof(UIOnTopOfEverythingPanel)),
    ];

    /// <summary>Authored: the screens and transitions to create.</summary>
    internal UIConfig? _uiConfig;

    /// <summary>Authored: the camera that renders the UI.</summary>
    internal Camera? _uiCamera;

    /// <summary>Authored: the fade image starts opaque.</summary>
    internal bool _startFaded = true;

    /// <summary>Authored: the fade image's colour at start (always opaque).</summary>
    internal Color _startFadeColor = Color.Black;

    /// <summary>Authored: a fade towards a visible state blocks touches.</summary>
    internal bool _raycastFadeImg = true;

    /// <summary>Authored, optional: replaces the default layer list.</summary>
    internal UIHierarchyContainer? _uiHierarchyOverrideContainer;

    /// <summary>Authored: switches the manager's optional log lines on.</summary>
    internal bool _logEnabled;

    private readonly Dictionary<Type, UIEntity> _registeredEntities = new();
    private readonly HashSet<Type> _creatingEntities = new();
    private readonly ReactiveProperty<UIEntity?> _newRegisteredEntity = new(null);
    private readonly ReactiveProperty<(Type? Type, UIEntity? Entity)> _newEntity = new((null, null));
    private readonly Dictionary<Type, Transform> _showHierarchy = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private Transform? _defaultEntitiesParent;
    private Canvas? _mainCanvas;
    private CanvasScaler? _mainCanvasScaler;
    private CanvasGroup? _mainCG;

    public ReactiveCommand<Button> UiButtonClicked { get; } = new();

    public ReactiveCommand NativeBackActionExecuted { get; } = new();

    public ReactiveCommand<UIEntity> UiEntityShowBegin { get; } = new();

    public ReactiveCommand<UIEntity> UiEntityShowEnd { get; } = new();

    public ReactiveCommand<UIEntity> UiEntityHideBegin { get; } = new();

    public ReactiveCommand<UIEntity> UiEntityHideEnd { get; } = new();

    public Camera? UiCamera => _uiCamera;

    public Canvas? MainCanvas => _mainCanvas;

    public CanvasScaler? MainCanvasScaler => _mainCanvasScaler;

    public CanvasGroup? MainCG => _mainCG;

    /// <summary>The screen registered under exactly <paramref name="entityType"/>; a base class finds nothing.</summary>
    public UIEntity? ResolveUIEntity(Type entityType)
    {
        ArgumentNullException.ThrowIfNull(entityType);
        return _registeredEntities.GetValueOrDefault(entityType);
    }

    public T? ResolveUIEntity<T>()
        where T : class => ResolveUIEntity(typeof(T)) as T;

    /// <summary>
    /// The screen registered under exactly <paramref name="entityType"/>: at once when it is there, else
    /// when it registers, else nothing after <paramref name="timeOut"/> seconds of real time.
    /// </summary>
    public Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut = DEFAULT_TIMEOUT)
    {
        ArgumentNullException.ThrowIfNull(entityType);
        if (_registeredEntities.TryGetValue(entityType, out var registered))
        {
            return Task.FromResult<UIEntity?>(registered);
        }

        return new PendingLookup(this, entityType, timeOut).Task;
    }

    public async Task<T?> ResolveUIEntityAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : class => await ResolveUIEntityAsync(typeof(T), timeOut) as T;

    protected override void OnCreated()
    {
        if (!Initialize())
        {
            return;
        }

        CreateEntities().RunParallel();
    }

    protected override void OnEnabled()
    {
        ManagersContainer.Instance?.RegisterManager(this);
        SceneObject.Host.EventSystem.BackPressed
            .Subscribe(this, static (_, m) => m.NativeBackActionExecuted.Execute(Unit.Default))
            .AddTo(_lifetimeDisposables);
    }

    protected override void OnDisabled()
    {
        if (!ManagersContainer.IsShuttingDown)
        {
            ManagersContainer.Instance?.UnregisterManager(this);
        }

        _lifetimeDisposables.Clear();
    }

    private static RectTransform StretchedLayer(string name, Transform parent)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.Layer = UI_LAYER;
        var rect = o.RectTransform!;
        rect.Stretch();
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        return rect;
    }

    private bool Initialize()
    {
        if (_uiConfig == null)
        {
            LogError("UIConfig should be stated!");
            LogError("Self destructed.");
            Destroy();
            return false;
        }

        _mainCanvas = GetComponent<Canvas>();
        _mainCanvasScaler = GetComponent<CanvasScaler>();
        _mainCG = GetComponent<CanvasGroup>();
        _newEntity
            .Where(static pair => pair.Type != null && pair.Entity != null)
            .Subscribe(this, static (pair, m) => m.Register(pair.Type!, pair.Entity!).RunParallel())
            .AddTo(_lifetimeDisposables);
        BuildHierarchy();
        _currentWindow.Value = null;
        if (_startFaded)
        {
            FadeTo(1, 0).RunParallel();
        }
        else
        {
            FadeTo(0, 0).RunParallel();
        }

        return true;
    }

    private void BuildHierarchy()
    {
        _defaultEntitiesParent = StretchedLayer("DefaultParent", Transform);
        if (_uiHierarchyOverrideContainer != null)
        {
            foreach (var (layer, kind) in _uiHierarchyOverrideContainer.GetHierarchyStructureOverride())
            {
                AddLayer(layer, kind);
            }
        }
        else
        {
            foreach (var (name, kind) in DefaultHierarchy)
            {
                AddLayer(StretchedLayer(name, Transform).SceneObject, kind);
            }
        }

        var fade = StretchedLayer("FadeImage", Transform).SceneObject;
        _fadeCG = fade.AddComponent<CanvasGroup>();
        _fadeImage = fade.AddComponent<Image>();
        _fadeImage.RaycastTarget = false;
        SetFadeColor(_startFadeColor);
    }

    private void AddLayer(SceneObject layer, Type kind)
    {
        layer.Layer = UI_LAYER;
        layer.Transform.SetParent(Transform, keepWorld: false);
        if (layer.RectTransform is { } rect)
        {
            rect.Stretch();
            rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        }

        _showHierarchy[kind] = layer.Transform;
    }

    /// <summary>Transitions first, then the start-up screens in this frame, then the others one per frame.</summary>
    private async Task CreateEntities()
    {
        foreach (var (key, template) in _uiConfig!.Transitions)
        {
            if (template != null)
            {
                CreateTransition(key, template);
            }
        }

        var startUpRows = false;
        foreach (var row in _uiConfig.UIEntities)
        {
            if (row.Template != null && row.LoadAtStartUp)
            {
                CreateEntity(row.Template);
                startUpRows = true;
            }
        }

        if (startUpRows)
        {
            await GameTask.NextFrame();
        }

        foreach (var row in _uiConfig.UIEntities)
        {
            if (row.Template != null && !row.LoadAtStartUp && !IsDestroyed)
            {
                CreateEntity(row.Template);
                await GameTask.NextFrame();
            }
        }
    }

    /// <summary>Builds and registers a screen that the configuration does not list, such as a test's stand-in.</summary>
    internal void AddEntity(SceneTemplate template) => CreateEntity(template);

    private SceneObject? Build(SceneTemplate template)
    {
        var parent = _defaultEntitiesParent!;
        var childrenBefore = parent.ChildCount;
        try
        {
            var instance = template.Instantiate(parent);
            OptionalLog($"{template.Name} => instantiated at {GameTime.RealtimeSinceStartup} -> frame = {GameTime.FrameCount}");
            return instance;
        }
        catch (Exception e)
        {
            Engine.Log.Error($"[UIConfig]: {template.Name} could not be built: {e.Message}", this);
            Engine.Log.Exception(e, this);

            // What the failed builder left behind is taken away again.
            for (var i = parent.ChildCount - 1; i >= childrenBefore; i--)
            {
                parent.GetChild(i).SceneObject.Destroy();
            }

            return null;
        }
    }

    private void CreateEntity(SceneTemplate template)
    {
        var instance = Build(template);
        if (instance == null)
        {
            return;
        }

        var entity = instance.GetComponent<UIEntity>();
        if (entity == null)
        {
            Engine.Log.Error("[UIConfig]: " + template.Name + " should contain attached UIWindow script.", this);
            instance.Destroy();
            return;
        }

        var type = entity.GetType();
        PlaceInLayer(instance, type, template.Name);
        entity._uiManager = this;
        entity.SetDrawn(false);
        _newEntity.Value = (type, entity);
    }

    private void PlaceInLayer(SceneObject instance, Type type, string templateName)
    {
        var examined = type;
        for (var i = 0; i < 10 && examined != null; i++, examined = examined.BaseType)
        {
            if (_showHierarchy.TryGetValue(examined, out var layer))
            {
                instance.Transform.SetParent(layer, keepWorld: false);
                return;
            }
        }

        if (examined == null)
        {
            LogError($"Couldnt find hierarchy object for entity of type {type.FullName}. EntityName: {templateName}");
        }
    }

    private void CreateTransition(string key, SceneTemplate template)
    {
        var instance = Build(template);
        if (instance == null)
        {
            return;
        }

        var transition = instance.GetComponent<UITransition>();
        if (transition == null)
        {
            Engine.Log.Error("[UIConfig]: " + template.Name + " should contain attached UITransition script.", this);
            instance.Destroy();
            return;
        }

        foreach (var (kind, layer) in _showHierarchy)
        {
            if (transition.GetType().IsSameOrSubclassOf(kind))
            {
                instance.Transform.SetParent(layer, keepWorld: false);
                break;
            }
        }

        transition.SetDrawn(false);
        _availableTransitions[key] = transition;
    }

    /// <summary>
    /// Accepts a new screen: one per class, also while the first one's creation hook still runs, and
    /// resolvable only once its own creation has completed.
    /// </summary>
    private async Task Register(Type type, UIEntity entity)
    {
        if (_registeredEntities.ContainsKey(type) || !_creatingEntities.Add(type))
        {
            LogError($"Couldn't register ui entity {type.FullName} -> Another instance of this entity is already registered.");
            entity.SceneObject.Destroy();
            return;
        }

        try
        {
            await entity.OnCreationInternal();
        }
        finally
        {
            _creatingEntities.Remove(type);
        }

        _registeredEntities.Add(type, entity);
        _newRegisteredEntity.Value = entity;
        OptionalLog($"{entity.Name} => registered at {GameTime.RealtimeSinceStartup} -> frame = {GameTime.FrameCount}");
    }

    private void OptionalLog(string message)
    {
        if (_logEnabled)
        {
            Log(message);
        }
    }

    /// <summary>One awaited lookup: the registrations it watches and its real-time time-out.</summary>
    private sealed class PendingLookup
    {
        private readonly TaskCompletionSource<UIEntity?> _completion = new();
        private readonly UIManager _owner;
        private readonly Type _entityType;
        private readonly ITimer _timer;
        private readonly IDisposable? _watch;

        public PendingLookup(UIManager owner, Type entityType, float timeOut)
        {
            _owner = owner;
            _entityType = entityType;
            var due = float.IsNaN(timeOut) || timeOut <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(Math.Min(timeOut, int.MaxValue / 1000f));
            _timer = LoopTiming.Time(TimeKind.Real).CreateTimer(static s => ((PendingLookup)s!).TimeOut(), this, due, Timeout.InfiniteTimeSpan);
            _watch = owner._newRegisteredEntity.Subscribe(this, static (entity, self) => self.Offer(entity));
            if (_completion.Task.IsCompleted)
            {
                _watch.Dispose();
            }
        }

        public Task<UIEntity?> Task => _completion.Task;

        private void Offer(UIEntity? entity)
        {
            if (entity != null && entity.GetType() == _entityType && _owner._registeredEntities.ContainsKey(_entityType))
            {
                Complete(entity);
            }
        }

        private void TimeOut()
        {
            if (!_completion.Task.IsCompleted)
            {
                _owner.LogError($"Awaiting for UI Entity ({_entityType.FullName}) registration timed out!");
                Complete(null);
            }
        }

        private void Complete(UIEntity? entity)
        {
            _timer.Dispose();
            _watch?.Dispose();
            _completion.TrySetResult(entity);
        }
    }
}
