using Engine.Scenes;

namespace Engine.Input;

/// <summary>One object under a screen point: UI hits have distance 0, world hits their distance from the camera.</summary>
public readonly record struct RaycastHit(SceneObject Target, float Distance);
