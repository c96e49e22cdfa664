namespace Engine.Scenes;

/// <summary>A part of a scene object. Created only through <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private CancellationTokenSource? _destroyCancellation;
    private bool _isDestroyed;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object was destroyed. A destroyed component is not null: test this.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            var destroyedNow = value && !_isDestroyed;
            _isDestroyed = value;
            if (destroyedNow && _destroyCancellation != null)
            {
                try
                {
                    _destroyCancellation.Cancel();
                }
                catch (AggregateException e)
                {
                    Log.Exception(e, this);
                }
            }
        }
    }

    /// <summary>Cancelled when the component is destroyed, so work tied to it can stop.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (_isDestroyed)
            {
                return new CancellationToken(canceled: true);
            }

            _destroyCancellation ??= new CancellationTokenSource();
            return _destroyCancellation.Token;
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (!IsDestroyed && _sceneObject != null)
        {
            _sceneObject.Host.Scenes.QueueDestroy(this);
        }
    }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => _sceneObject = owner;
}
