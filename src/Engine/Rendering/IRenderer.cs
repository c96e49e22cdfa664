using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Everything the engine draws goes through this. Coordinates: the view transform maps the space
/// draws are given in (world units, or screen pixels when the view is the identity) to pixels of the
/// target, origin at the bottom-left, y up. Quads are the unit square centred on the origin
/// (-0.5 .. 0.5) moved by their transform, then by the view. Texture coordinates have (0, 0) at the
/// texture's bottom-left. Draws happen between <see cref="BeginFrame"/> and <see cref="EndFrame"/>,
/// or between <see cref="BeginTarget"/> and <see cref="EndTarget"/>.
/// </summary>
public interface IRenderer
{
    /// <summary>The most quads one instanced call may draw.</summary>
    const int MaxInstances = 1023;

    /// <summary>Size in pixels of what is drawn into now (the screen, or the bound target).</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The current view transform (space of the draws → target pixels).</summary>
    Matrix4x4 View { get; }

    /// <summary>Sets the size of the screen in pixels (the host calls it when the screen changes).</summary>
    void SetScreenSize(int width, int height);

    void BeginFrame(Color clear);

    void EndFrame();

    /// <summary>Sets the view transform used by the draws that follow.</summary>
    void SetView(in Matrix4x4 view);

    /// <summary>A textured, tinted quad; a null texture draws the tint as a solid colour.</summary>
    void DrawQuad(Texture? texture, Rect uv, in Matrix4x4 transform, Color tint);

    /// <summary>
    /// A triangle mesh (filled polygons, strips, sliced images). <paramref name="indices"/> lists
    /// three vertices per triangle. <paramref name="uvs"/> and <paramref name="colors"/> are either
    /// empty or one per position; vertex colours are multiplied by <paramref name="tint"/>.
    /// </summary>
    void DrawTriangles(
        Texture? texture,
        ReadOnlySpan<Vector2> positions,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> indices,
        in Matrix4x4 transform,
        Color tint);

    /// <summary>
    /// A mesh that is drawn again from frame to frame (map shapes, rounded plates): a back end keeps it
    /// uploaded, keyed by the mesh object (meshes do not change once made), so drawing it costs one call
    /// however many vertices it has. Its vertex colours are multiplied by <paramref name="tint"/>.
    /// </summary>
    void DrawMesh(Mesh mesh, Texture? texture, in Matrix4x4 transform, Color tint);

    /// <summary>Fills the whole target, or the clip rectangle in force, with a colour in place of what was drawn there.</summary>
    void Clear(Color color);

    /// <summary>A straight line; its width is measured in the same space as its end points.</summary>
    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>
    /// Up to <see cref="MaxInstances"/> quads of one texture, one transform each; <paramref name="colors"/>
    /// is empty (all white) or one colour per quad.
    /// </summary>
    void DrawQuadsInstanced(Texture? texture, Rect uv, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors);

    /// <summary>Clips the draws that follow to a rectangle of target pixels (intersected with the current clip).</summary>
    void PushScissor(Rect pixels);

    void PopScissor();

    /// <summary>
    /// Redirects the draws that follow into a render-target texture (cleared to <paramref name="clear"/>),
    /// with the identity view, until <see cref="EndTarget"/>. Targets do not nest.
    /// </summary>
    void BeginTarget(Texture target, Color clear);

    void EndTarget();
}
