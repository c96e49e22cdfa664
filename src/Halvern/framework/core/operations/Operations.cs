using Engine;
using Engine.Scenes;

namespace Orlick.Core.OperationsCore;

/// <summary>
/// Runs operations by type. The operations are the components on this component's own scene object,
/// collected when it is created.
/// </summary>
public sealed class Operations : Behaviour
{
    private static readonly Dictionary<Type, OperationBase> _registeredOperations = new();

    static Operations() => GameHost.RegisterStaticReset(_registeredOperations.Clear);

    /// <summary>Completes when the operation's flow without arguments has completed.</summary>
    public static async Task Run<T>()
        where T : OperationBase
    {
        var operation = Find<T>();
        if (operation != null)
        {
            await operation.Run();
        }
    }

    /// <summary>Completes when the operation's flow with <paramref name="args"/> has completed.</summary>
    public static async Task Run<T>(object? args)
        where T : OperationBase
    {
        var operation = Find<T>();
        if (operation != null)
        {
            await operation.Run(args);
        }
    }

    protected override void OnCreated()
    {
        var operations = new List<OperationBase>();
        SceneObject.GetComponents(operations);
        foreach (var operation in operations)
        {
            if (!_registeredOperations.TryAdd(operation.GetType(), operation))
            {
                Log.Warning($"[Operations]: {operation.GetType().FullName} operation is registered twice; the first one runs", operation);
            }
        }
    }

    private static OperationBase? Find<T>()
        where T : OperationBase
    {
        // An operation whose scene is gone counts as not registered.
        if (_registeredOperations.TryGetValue(typeof(T), out var operation) && operation.IsAlive())
        {
            return operation;
        }

        Log.Error($"[Operations]: {typeof(T).FullName} operation is not registered");
        return null;
    }
}
