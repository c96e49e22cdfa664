using Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// A vertex array on the graphics card: one buffer of <see cref="GpuVertex"/> and one of 16-bit indices,
/// laid out for raylib's default shader.
/// </summary>
internal readonly unsafe record struct GpuBuffers(uint Array, uint Vertices, uint Indices)
{
    /// <summary>16-bit indices reach this many vertices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>Buffers filled from <paramref name="vertices"/> and <paramref name="indices"/> (null pointers leave them to be filled later).</summary>
    public static GpuBuffers Create(GpuProgram program, GpuVertex* vertices, int vertexCapacity, ushort* indices, int indexCapacity, bool dynamic)
    {
        var array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(array);
        var vertexBuffer = Rlgl.LoadVertexBuffer(vertices, vertexCapacity * sizeof(GpuVertex), dynamic);
        Attribute(program.PositionAttribute, 2, Rlgl.FLOAT, false, 0);
        Attribute(program.UvAttribute, 2, Rlgl.FLOAT, false, GpuVertex.UvOffset);
        Attribute(program.ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, GpuVertex.ColorOffset);
        var indexBuffer = Rlgl.LoadVertexBufferElement(indices, indexCapacity * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        return new GpuBuffers(array, vertexBuffer, indexBuffer);
    }

    /// <summary>Writes vertices and indices from the start of the buffers; the array must be bound.</summary>
    public void Write(GpuVertex* vertices, int vertexCount, ushort* indices, int indexCount)
    {
        Rlgl.UpdateVertexBuffer(Vertices, vertices, vertexCount * sizeof(GpuVertex), 0);
        Rlgl.UpdateVertexBufferElements(Indices, indices, indexCount * sizeof(ushort), 0);
    }

    public void Unload()
    {
        Rlgl.UnloadVertexArray(Array);
        Rlgl.UnloadVertexBuffer(Vertices);
        Rlgl.UnloadVertexBuffer(Indices);
    }

    private static void Attribute(int location, int size, int type, bool normalised, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, size, type, normalised, sizeof(GpuVertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
