using System.Runtime.CompilerServices;

namespace Engine.Timing;

/// <summary>Awaiting it moves the rest of an async method onto the host's main thread.</summary>
public readonly struct MainThreadAwaitable : INotifyCompletion
{
    private readonly GameHost _host;

    internal MainThreadAwaitable(GameHost host) => _host = host;

    public bool IsCompleted => Environment.CurrentManagedThreadId == _host.MainThread;

    public MainThreadAwaitable GetAwaiter() => this;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) =>
        _host.Loop.Context.Post(static s => ((Action)s!)(), continuation);
}
