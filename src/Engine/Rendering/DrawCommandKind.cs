namespace Engine.Rendering;

public enum DrawCommandKind
{
    Quad,
    Triangles,
    Line,
    QuadsInstanced,
    PushScissor,
    PopScissor,
    BeginTarget,
    EndTarget,
}
