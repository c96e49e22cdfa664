using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The meshes uploaded to the card, one vertex array each, keyed by the mesh object: a mesh never changes,
/// so one that is drawn again costs no upload. Its fully opaque triangles come first, so that they can be
/// drawn without blending (a filled shape's inside; its soft rim after it). A mesh that has not been drawn
/// for a while (its shape was made again, or its continent left the screen) is let go, and uploaded again
/// if it comes back.
/// </summary>
internal sealed unsafe class MeshStore : IDisposable
{
    // Ten seconds at the window's rate.
    private const int KeepFrames = 600;

    private readonly GpuShaders _shaders;
    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _unused = new();
    private long _frame;

    public MeshStore(GpuShaders shaders) => _shaders = shaders;

    public int Count => _meshes.Count;

    /// <summary>Meshes uploaded since the last <see cref="EndFrame"/>.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The mesh's vertex array, its index count and how many of those indices come first as the opaque
    /// triangles, uploaded on first use; false when it has no triangles or more vertices than 16-bit indices
    /// reach (such a mesh is drawn through the batch instead).
    /// </summary>
    public bool TryGet(Mesh mesh, out GpuBuffers buffers, out int indexCount, out int opaqueCount)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out var known);
        if (!known)
        {
            entry = new Entry(Upload(mesh, out var opaque), opaque, 0);
            Uploads++;
        }

        entry.LastFrame = _frame;
        buffers = entry.Buffers;
        indexCount = mesh.Triangles.Length;
        opaqueCount = entry.OpaqueCount;
        return buffers.Array != 0;
    }

    /// <summary>Counts a frame, and now and then lets go of the meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        Uploads = 0;
        if (++_frame % KeepFrames != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _meshes)
        {
            if (_frame - entry.LastFrame >= KeepFrames)
            {
                _unused.Add(mesh);
            }
        }

        foreach (var mesh in _unused)
        {
            _meshes.Remove(mesh, out var entry);
            Unload(entry);
        }

        _unused.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            Unload(entry);
        }

        _meshes.Clear();
    }

    private static void Unload(Entry entry)
    {
        if (entry.Buffers.Array != 0)
        {
            entry.Buffers.Unload();
        }
    }

    private GpuBuffers Upload(Mesh mesh, out int opaqueCount)
    {
        var positions = mesh.Positions;
        var triangles = mesh.Triangles;
        opaqueCount = 0;
        if (triangles.IsEmpty || positions.Length > GpuBuffers.MaxVertices)
        {
            return default;
        }

        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var vertices = ArrayPool<GpuVertex>.Shared.Rent(positions.Length);
        var indices = ArrayPool<ushort>.Shared.Rent(triangles.Length);
        try
        {
            var white = GpuVertex.Pack(Color.White);
            for (var i = 0; i < positions.Length; i++)
            {
                vertices[i] = new GpuVertex(positions[i], uvs.IsEmpty ? Vector2.Zero : uvs[i], colors.IsEmpty ? white : GpuVertex.Pack(colors[i]));
            }

            // Opaque triangles from the front, the others from the back, each in their order.
            var back = triangles.Length;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
                if (colors.IsEmpty || (Opaque(colors[a]) && Opaque(colors[b]) && Opaque(colors[c])))
                {
                    indices[opaqueCount++] = (ushort)a;
                    indices[opaqueCount++] = (ushort)b;
                    indices[opaqueCount++] = (ushort)c;
                }
                else
                {
                    back -= 3;
                    indices[back] = (ushort)a;
                    indices[back + 1] = (ushort)b;
                    indices[back + 2] = (ushort)c;
                }
            }

            indices.AsSpan(opaqueCount, triangles.Length - opaqueCount).Reverse();
            for (var t = opaqueCount; t < triangles.Length; t += 3)
            {
                indices.AsSpan(t, 3).Reverse();
            }

            fixed (GpuVertex* v = vertices)
            fixed (ushort* ix = indices)
            {
                return GpuBuffers.Create(_shaders.Textured, v, positions.Length, ix, triangles.Length, dynamic: false);
            }
        }
        finally
        {
            ArrayPool<GpuVertex>.Shared.Return(vertices);
            ArrayPool<ushort>.Shared.Return(indices);
        }
    }

    private static bool Opaque(Color c) => Color.ToByte(c.A) == 255;

    private record struct Entry(GpuBuffers Buffers, int OpaqueCount, long LastFrame);
}
