using Engine.Scenes;

namespace Tollbrook.Utilities;

/// <summary>
/// A mesh whose vertices follow its object's pose (a skinned or otherwise deformed model). The engine draws
/// no such meshes itself; a model derives from this to have its animations baked into vertex textures.
/// </summary>
public abstract class SkinnedModel : Component
{
    public abstract int VertexCount { get; }

    /// <summary>Writes the current shape, one record per vertex in vertex order, into <paramref name="vertices"/>.</summary>
    public abstract void BakeShape(Span<VertInfo> vertices);
}
