using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Something the world cameras draw while it is enabled on an active object of a layer the camera draws:
/// lower <see cref="SortingOrder"/> first, then farther from the camera first.
/// </summary>
public abstract class WorldRenderable : Behaviour, IRegistryEntry
{
    public int SortingOrder { get; set; }

    /// <summary>The look; without one the colours are drawn as they are.</summary>
    public Material? Material { get; set; }

    /// <summary>Values of this object alone, on top of the shared material's (kept by reference).</summary>
    public PropertyBlock? Properties { get; set; }

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    long IRegistryEntry.Sequence { get; set; }

    internal long Sequence => ((IRegistryEntry)this).Sequence;

    /// <summary>The world rectangle it covers, for culling.</summary>
    public abstract Rect WorldBounds { get; }

    /// <summary>The world point its distance from the camera is measured at.</summary>
    internal virtual Vector3 SortPoint => Transform.Position;

    internal abstract void Draw(IRenderer renderer, Color light);

    protected Color Shade(Color color, Color light) => (Material?.Shade(color) ?? color) * light;

    protected override void OnEnabled() => SceneObject.Host.WorldRenderer.Add(this);

    protected override void OnDisabled() => SceneObject.Host.WorldRenderer.Remove(this);

}
