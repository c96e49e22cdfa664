/*
 * Names what a recorded DrawCommand does when it is played back.
 */
namespace Engine.Rendering;

public enum DrawCommandKind
{
    Quad,
    Triangles,
    Mesh,
    Clear,
    Line,
    QuadsInstanced,
    PushScissor,
    PopScissor,
    BeginTarget,
    EndTarget,
}
