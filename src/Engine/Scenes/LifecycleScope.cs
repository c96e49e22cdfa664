namespace Engine.Scenes;

/// <summary>While open, new components wait; on close they are created and enabled in creation order.</summary>
public readonly struct LifecycleScope : IDisposable
{
    private readonly SceneManager? _owner;

    internal LifecycleScope(SceneManager owner) => _owner = owner;

    public void Dispose() => _owner?.EndDeferral();
}
