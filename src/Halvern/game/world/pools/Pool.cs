/*
 * Forwards static spawn and despawn calls to the MPool that Managers holds, looking it up anew on
 * each call instead of keeping a reference. When the lookup finds none, a spawn returns null, so
 * callers must test the result.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Utilities;

/// <summary>The one static way into the main pool; without a pool manager every call logs and does nothing.</summary>
public static class Pool
{
    private const string NOT_INITIALIZED = "[Pool]: Action failed. MPool is not initialized.";

    public static Transform? Spawn(SceneTemplate target) => Resolve()?.Spawn(target);

    public static Transform? Spawn(SceneTemplate target, Transform parent) => Resolve()?.Spawn(target, parent);

    public static Transform? Spawn(SceneTemplate target, Vector3 position, Quaternion rotation) => Resolve()?.Spawn(target, position, rotation);

    public static Transform? Spawn(SceneTemplate target, Vector3 position, Quaternion rotation, Transform parent) =>
        Resolve()?.Spawn(target, position, rotation, parent);

    /// <summary>
    /// Parent first means a local position and rotation; the overload above takes the same types
    /// with the parent last.
    /// </summary>
    public static Transform? Spawn(SceneTemplate target, Transform parent, Vector3 localPosition, Quaternion localRotation) =>
        Resolve()?.Spawn(target, parent, localPosition, localRotation);

    /// <summary>
    /// A null target throws in MPool when the manager exists, but is only logged as a failed action
    /// when it does not.
    /// </summary>
    public static void Despawn(SceneObject target) => Resolve()?.Despawn(target);

    public static void Despawn(Component target) => Resolve()?.Despawn(target);

    private static MPool? Resolve()
    {
        var pool = Managers.Resolve<MPool>();
        if (pool == null)
        {
            Log.Error(NOT_INITIALIZED);
        }

        return pool;
    }
}
