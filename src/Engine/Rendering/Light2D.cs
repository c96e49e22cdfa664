using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A global 2D light: while enabled, everything the world cameras draw is tinted by colour × intensity (lights add up).</summary>
public sealed class Light2D : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    protected override void OnEnabled() => SceneObject.Host.WorldRenderer.Add(this);

    protected override void OnDisabled() => SceneObject.Host.WorldRenderer.Remove(this);
}
