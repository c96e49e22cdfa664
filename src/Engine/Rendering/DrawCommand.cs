using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One recorded draw call. <see cref="Start"/> and <see cref="Count"/> point into the recorder's
/// vertex buffer (triangles) or instance buffer (instanced quads); <see cref="IndexStart"/> and
/// <see cref="IndexCount"/> into its index buffer. A mesh draw keeps its <see cref="Mesh"/> instead, with
/// the mesh's vertex and index counts.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Texture? Texture,
    Rect Uv,
    Matrix4x4 Transform,
    Matrix4x4 View,
    Color Color,
    Vector2 From,
    Vector2 To,
    float Width,
    Rect Scissor,
    int Start,
    int Count,
    int IndexStart,
    int IndexCount,
    Mesh? Mesh = null);
