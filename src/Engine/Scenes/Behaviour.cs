namespace Engine.Scenes;

/// <summary>
/// A component with a life cycle. The engine calls, in order: <see cref="OnCreated"/> when the object is
/// first active, <see cref="OnEnabled"/> each time it becomes active and enabled, <see cref="OnStarted"/>
/// once before its first update, then each frame the update hooks it overrides, and on the way out
/// <see cref="OnDisabled"/> and (after destruction) <see cref="OnDestroyed"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the component itself is switched on (its object may still be inactive).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed)
            {
                SceneObject.Host.Loop.Refresh(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and its enable hook has run.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>The per-frame lists this behaviour is in now.</summary>
    internal HookMask Listed { get; set; }

    /// <summary>Added inside a lifecycle scope that is still open: no hooks yet.</summary>
    internal bool Deferred { get; set; }

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallStarted() => OnStarted();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallFixedUpdate() => OnFixedUpdate();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void CallApplicationQuit() => OnApplicationQuit();

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStarted()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnFixedUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }
}
