namespace Engine.Scenes;

/// <summary>Liveness tests that treat null and destroyed alike.</summary>
public static class ObjectExtensions
{
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject != null && !sceneObject.IsDestroyed;

    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;
}
