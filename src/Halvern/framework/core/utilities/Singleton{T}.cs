using Engine;
using Engine.Scenes;

namespace Orlick.Utilities;

/// <summary>
/// A persistent scene component of which one instance serves the whole game: found in the loaded
/// scenes or created on first access, and answered as nothing once it is destroyed or the game quits.
/// </summary>
public abstract class Singleton<T> : MBWithLog
    where T : Singleton<T>, new()
{
    private static bool _initialized;
    private static bool _shuttingDown;
    private static T? _instance;

    static Singleton() => GameHost.RegisterStaticReset(ResetStatics);

    /// <summary>The one instance, or nothing (with a warning) once it was destroyed or the game began to quit.</summary>
    public static T? Instance
    {
        get
        {
            if (_shuttingDown)
            {
                Engine.Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }

            if (!_instance.IsAlive())
            {
                _instance = GameHost.Require.Scenes.FindFirst<T>() ?? Create();
                if (!_initialized)
                {
                    _initialized = true;
                    _instance.Initialization();
                }
            }

            return _instance;
        }
    }

    /// <summary>Whether the instance is gone for good; lets hooks that run on the way out leave it alone without a warning.</summary>
    public static bool IsShuttingDown => _shuttingDown;

    protected override void OnApplicationQuit() => _shuttingDown = true;

    protected override void OnDestroyed()
    {
        // A stray second instance going away does not end the real one.
        if (ReferenceEquals(_instance, this))
        {
            _shuttingDown = true;
        }
    }

    protected override void OnCreated()
    {
        if (!_instance.IsAlive())
        {
            _instance = (T)this;
        }

        if (!_initialized)
        {
            _initialized = true;
            Initialization();
        }
    }

    /// <summary>Runs once per type for the life of the game, on whichever instance comes first.</summary>
    protected virtual void Initialization()
    {
    }

    private static T Create()
    {
        var sceneObject = new SceneObject(typeof(T).Name);
        sceneObject.KeepAcrossSceneLoads();
        return sceneObject.AddComponent<T>();
    }

    private static void ResetStatics()
    {
        _initialized = false;
        _shuttingDown = false;
        _instance = null;
    }
}
