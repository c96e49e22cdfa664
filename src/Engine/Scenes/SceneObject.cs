namespace Engine.Scenes;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer, a transform and components.
/// A destroyed object is not null: test <see cref="IsDestroyed"/> or <c>IsAlive()</c>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the scene being built (else the active scene), or under a parent.</summary>
    public SceneObject(string name, Transform? parent = null, bool ui = false)
    {
        Host = GameHost.Require;
        Name = name ?? string.Empty;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = parent?.SceneObject.Scene ?? Host.Scenes.TargetScene;
        ActiveInHierarchy = parent == null || parent.SceneObject.ActiveInHierarchy;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.AttachToParent(parent);
        }
    }

    /// <summary>Creates a UI object (with a <see cref="RectTransform"/>).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, ui: true);

    public GameHost Host { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI object, else null.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Layer index 0..31, used by cameras, raycasts and physics masks.</summary>
    public int Layer { get; set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public override string ToString() => Name;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        UpdateActiveInHierarchy();
        Transform.Parent?.OnChildrenChanged();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviour.Hooks = BehaviourHooks.Of(behaviour.GetType());
            Host.Scenes.OnBehaviourAdded(behaviour);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsDestroyed)
        {
            Host.Scenes.QueueDestroy(this);
        }
    }

    /// <summary>Moves this root object to the scene that survives scene loads and unloads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent != null)
        {
            Log.Warning($"Only root objects can be kept across scene loads: '{Name}' has a parent.", this);
            return;
        }

        Host.Scenes.MoveToPersistent(this);
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var active = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = active;

        // By index: a hook may add a component to this object (which is then refreshed once more, harmlessly).
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b)
            {
                Host.Loop.Refresh(b);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.UpdateActiveInHierarchy();
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Runs the way-out hooks of this object and its children, then marks them all destroyed.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        ActiveInHierarchy = false;
        DisableTree();
        NotifyDestroyedTree();
        var parent = Transform.Parent;
        if (parent != null)
        {
            Transform.DetachFromParent();
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        MarkDestroyedTree();
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed || component is Transform)
        {
            return;
        }

        if (component is Behaviour b)
        {
            component.IsDestroyed = true;
            Host.Loop.Refresh(b);
            if (b.IsCreated)
            {
                Host.Loop.CallSafely(b, static x => x.CallDestroyed());
            }
        }

        component.IsDestroyed = true;
        _components.Remove(component);
    }

    private void DisableTree()
    {
        foreach (var c in _components)
        {
            if (c is Behaviour b)
            {
                Host.Loop.Refresh(b);
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.ActiveInHierarchy = false;
            child.SceneObject.DisableTree();
        }
    }

    private void NotifyDestroyedTree()
    {
        foreach (var c in _components)
        {
            if (c is Behaviour { IsCreated: true } b && !b.IsDestroyed)
            {
                Host.Loop.CallSafely(b, static x => x.CallDestroyed());
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.NotifyDestroyedTree();
        }
    }

    private void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.MarkDestroyedTree();
        }
    }
}
