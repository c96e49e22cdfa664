using Engine.Scenes;

namespace Orlick.Utilities;

/// <summary>Keeps its scene object alive across scene loads and unloads.</summary>
public sealed class DontDestroyOnSceneLoad : Behaviour
{
    protected override void OnCreated() => SceneObject.KeepAcrossSceneLoads();
}
