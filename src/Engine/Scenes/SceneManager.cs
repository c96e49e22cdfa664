namespace Engine.Scenes;

/// <summary>Scenes of a host: builders registered by name, additive loading and unloading, searches.</summary>
public sealed class SceneManager
{
    private const string DefaultSceneName = "Default";
    private const string PersistentSceneName = "KeptAcrossLoads";

    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<Behaviour> _deferred = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Scene _persistent = new(PersistentSceneName);
    private Scene? _building;
    private int _deferDepth;
    private bool _flushingDeferred;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene(DefaultSceneName);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Where new root objects go when no scene is being built.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene PersistentScene => _persistent;

    internal Scene TargetScene => _building ?? ActiveScene;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetLoaded(string name) => _loaded.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && _loaded.Contains(scene))
        {
            ActiveScene = scene;
        }
    }

    /// <summary>
    /// Builds the named scene beside the loaded ones. Its objects are all created and enabled when the
    /// builder returns; the task completes in the next frame's update step.
    /// </summary>
    public async Task<Scene> LoadAdditiveAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"No scene named '{name}' is registered.");
        }

        var scene = new Scene(name);
        _loaded.Add(scene);
        var previous = _building;
        _building = scene;
        try
        {
            using (DeferLifecycle())
            {
                builder(scene);
            }
        }
        finally
        {
            _building = previous;
        }

        await Timing.GameTask.NextFrame();
        return scene;
    }

    /// <summary>Destroys the scene's objects (not those kept across loads); completes in the next frame.</summary>
    public async Task UnloadAsync(string name)
    {
        var scene = GetLoaded(name);
        if (scene == null)
        {
            Log.Warning($"Scene '{name}' is not loaded.");
            return;
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            root.Destroy();
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : NewDefault();
        }

        await Timing.GameTask.NextFrame();
    }

    /// <summary>Opens a scope in which new components wait to be created and enabled (nested scopes add up).</summary>
    public LifecycleScope DeferLifecycle()
    {
        _deferDepth++;
        return new LifecycleScope(this);
    }

    /// <summary>The first active and enabled component of type T in the loaded scenes.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindActive<T>(root);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every component of type T in the loaded scenes; inactive ones when asked.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        if (!includeInactive)
        {
            list.RemoveAll(c => c is Behaviour { Enabled: false });
        }

        return list;
    }

    internal void OnBehaviourAdded(Behaviour behaviour)
    {
        if (_deferDepth > 0)
        {
            _deferred.Add(behaviour);
            behaviour.Deferred = true;
            return;
        }

        _host.Loop.Refresh(behaviour);
    }

    internal void EndDeferral()
    {
        // A scope closed by a hook during the flush leaves its components to the running flush, which
        // reaches them after the components deferred before them: a graph built inside a hook never
        // overtakes the objects of the scope that is being flushed.
        if (--_deferDepth > 0 || _flushingDeferred)
        {
            return;
        }

        // Hooks may open new scopes and add components; those join the end of the list.
        _flushingDeferred = true;
        try
        {
            for (var i = 0; i < _deferred.Count; i++)
            {
                var b = _deferred[i];
                b.Deferred = false;
                if (!b.IsDestroyed)
                {
                    _host.Loop.Refresh(b);
                }
            }
        }
        finally
        {
            _flushingDeferred = false;
            _deferred.Clear();
        }
    }

    internal void QueueDestroy(SceneObject o)
    {
        if (!o.DestroyQueued)
        {
            o.DestroyQueued = true;
            _destroyObjects.Add(o);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!_destroyComponents.Contains(c))
        {
            _destroyComponents.Add(c);
        }
    }

    internal void RunDeferredDestruction()
    {
        if (_destroyComponents.Count > 0)
        {
            var components = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in components)
            {
                c.SceneObject.DestroyComponentNow(c);
            }
        }

        if (_destroyObjects.Count > 0)
        {
            var objects = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objects)
            {
                o.DestroyNow();
            }
        }
    }

    internal void MoveToPersistent(SceneObject o)
    {
        if (o.Scene == _persistent)
        {
            return;
        }

        o.Scene.RemoveRoot(o);
        o.SetSceneRecursive(_persistent);
        _persistent.AddRoot(o);
    }

    internal void DestroyEverything()
    {
        foreach (var scene in AllScenes().ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                root.DestroyNow();
            }
        }

        _destroyObjects.Clear();
        _destroyComponents.Clear();
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }

        yield return _persistent;
    }

    private Scene NewDefault()
    {
        var scene = new Scene(DefaultSceneName);
        _loaded.Add(scene);
        return scene;
    }

    private static T? FindActive<T>(SceneObject o)
        where T : class
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        foreach (var c in o.Components)
        {
            if (c is T t && !c.IsDestroyed && c is not Behaviour { IsActiveAndEnabled: false })
            {
                return t;
            }
        }

        foreach (var child in o.Transform.Children)
        {
            var found = FindActive<T>(child.SceneObject);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
