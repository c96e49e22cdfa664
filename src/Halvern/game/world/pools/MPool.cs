using System.Numerics;
using Engine.Pooling;
using Engine.Scenes;
using Engine.Timing;
using Halvern.Utilities;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// The pools of the map's short-lived and repeated objects (roads, income texts and emojis, bubbles and
/// effects), and the library of the templates they copy. Objects are returned here instead of destroyed.
/// </summary>
public sealed class MPool : Manager<MPool>
{
    private static readonly Vector3 PrePlayPosition = new(1000f, 1000f, 1000f);

    public SpawnPool? _mainPool;
    public SpawnPool? _roadsPool;
    public SpawnPool? _incomeTextPool;

    /// <summary>Effects played once, out of sight, when the pools start.</summary>
    public List<SceneTemplate> _fxsToPrePlay = new();

    public SpawnPool? MainPool => _mainPool;

    public SpawnPool? RoadsPool => _roadsPool;

    public SpawnPool? IncomeTextPool => _incomeTextPool;

    /// <summary>The templates the configuration names.</summary>
    public SceneTemplateLibrary Templates { get; set; } = new();

    /// <summary>A copy of <paramref name="target"/> from <paramref name="pool"/>.</summary>
    public Transform Spawn(SceneTemplate target, SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        return pool.Spawn(target);
    }

    /// <summary>Puts the object under the pool's transform and returns it to the pool.</summary>
    public void Despawn(Component target, SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(pool);
        target.Transform.SetParent(pool.Transform, keepWorld: false);
        pool.Despawn(target.Transform);
    }

    public Transform Spawn(SceneTemplate target) => Main.Spawn(target);

    public Transform Spawn(SceneTemplate target, Transform parent) => Main.Spawn(target, parent);

    public Transform Spawn(SceneTemplate target, Vector3 position, Quaternion rotation) => Main.Spawn(target, position, rotation);

    public Transform Spawn(SceneTemplate target, Vector3 position, Quaternion rotation, Transform parent) => Main.Spawn(target, position, rotation, parent);

    public Transform Spawn(SceneTemplate target, Transform parent, Vector3 localPosition, Quaternion localRotation) =>
        Main.Spawn(target, parent, localPosition, localRotation);

    public void Despawn(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Despawn(target.Transform, Main);
    }

    public void Despawn(Component target) => Despawn(target, Main);

    protected override async Task ManagerInitialization()
    {
        if (_mainPool == null)
        {
            LogError("The main spawn pool is not set.");
            LogError("Initialization failed!");
            AbortRegistration();
            return;
        }

        await GameTask.NextFrame();
        var copies = new List<Transform>(_fxsToPrePlay.Count);
        foreach (var fx in _fxsToPrePlay)
        {
            copies.Add(_mainPool.Spawn(fx, PrePlayPosition, Quaternion.Identity));
        }

        await GameTask.NextFrame();
        foreach (var copy in copies)
        {
            Despawn(copy);
        }
    }

    private SpawnPool Main => _mainPool!;
}
