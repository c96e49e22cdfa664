using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Orlick.Utilities;

/// <summary>
/// The matrices of many copies of one mesh drawn with one material, drawn with one instanced call per
/// block of 1023. Each frame: <see cref="Clear"/>, any number of <see cref="Add(in Matrix4x4)"/>, one
/// <see cref="Draw()"/>. The blocks only grow and are reused, so a steady scene draws without allocating.
/// </summary>
public class DrawMeshInstancedPool
{
    private const int BlockSize = IRenderer.MaxInstances;

    private readonly List<Matrix4x4[]> _trsMatrices = new();
    private Mesh _mesh;
    private Material _material;
    private int _drawCount;
    private int _size;

    /// <summary>Draws into <paramref name="camera"/> (every camera when null) with the default settings.</summary>
    public DrawMeshInstancedPool(Mesh mesh, Material material, Camera? camera)
        : this(mesh, 0, material, null, ShadowCastingMode.Off, false, 0, camera, LightProbeUsage.Off)
    {
    }

    public DrawMeshInstancedPool(
        Mesh mesh,
        int submeshIndex,
        Material material,
        PropertyBlock? materialPropertyBlock,
        ShadowCastingMode shadowCastingMode,
        bool receiveShadows,
        int layer,
        Camera? camera,
        LightProbeUsage lightProbeUsage)
    {
        _mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        _material = material ?? throw new ArgumentNullException(nameof(material));
        SubmeshIndex = submeshIndex;
        MaterialPropertyBlockData = materialPropertyBlock;
        ShadowCastingModeData = shadowCastingMode;
        ReceiveShadows = receiveShadows;
        Layer = layer;
        CameraData = camera;
        LightProbeUsageData = lightProbeUsage;
        AddBlock();
    }

    public DrawMeshInstancedPool(Mesh mesh, Material material, ShadowCastingMode shadowCastingMode, bool receiveShadows, Camera? camera)
        : this(mesh, 0, material, null, shadowCastingMode, receiveShadows, 0, camera, LightProbeUsage.Off)
    {
    }

    public DrawMeshInstancedPool(Mesh mesh, Material material, PropertyBlock? materialPropertyBlock, ShadowCastingMode shadowCastingMode, bool receiveShadows, Camera? camera)
        : this(mesh, 0, material, materialPropertyBlock, shadowCastingMode, receiveShadows, 0, camera, LightProbeUsage.Off)
    {
    }

    public Mesh MeshData
    {
        get => _mesh;
        set => _mesh = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int SubmeshIndex { get; set; }

    public Material MaterialData
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Per-draw values that <see cref="Draw()"/> uses (per-instance colours, for one).</summary>
    public PropertyBlock? MaterialPropertyBlockData { get; set; }

    public ShadowCastingMode ShadowCastingModeData { get; set; }

    public bool ReceiveShadows { get; set; }

    public int Layer { get; set; }

    public LightProbeUsage LightProbeUsageData { get; set; }

    /// <summary>The camera drawn into; null draws into every camera.</summary>
    public Camera? CameraData { get; set; }

    /// <summary>Instances added since the last <see cref="Clear"/>.</summary>
    public int Count => _drawCount;

    /// <summary>Matrix slots available: 1023 per block.</summary>
    internal int Size => _size;

    public void Add(in Matrix4x4 matrix)
    {
        var index = _drawCount;
        _drawCount++;
        SetInstanceTRS(index, matrix);
    }

    /// <summary>Adds the copy at <paramref name="position"/>, turned by <paramref name="rotation"/> and scaled per axis.</summary>
    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>Writes the matrix of slot <paramref name="index"/>, growing the storage when needed; <see cref="Count"/> stays.</summary>
    public void SetInstanceTRS(int index, in Matrix4x4 matrix)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        CheckSizeAndIncreaseIfNeeded(index);
        _trsMatrices[index / BlockSize][index % BlockSize] = matrix;
    }

    /// <summary>Forgets the instances; the blocks stay for the next frame.</summary>
    public void Clear() => _drawCount = 0;

    public void Draw() => Draw(MaterialPropertyBlockData);

    /// <summary>Draws the instances with <paramref name="mpBlock"/> instead of the buffer's own property block.</summary>
    public void Draw(PropertyBlock? mpBlock)
    {
        if (_drawCount <= 0)
        {
            return;
        }

        if (_drawCount > _size)
        {
            _drawCount = _size;
        }

        var renderer = GameHost.Require.WorldRenderer;
        var fullBlocks = _drawCount / BlockSize;
        for (var b = 0; b <= fullBlocks; b++)
        {
            var count = b < fullBlocks ? BlockSize : _drawCount % BlockSize;
            if (count == 0)
            {
                break;
            }

            renderer.DrawInstanced(_mesh, _material, _trsMatrices[b].AsSpan(0, count), mpBlock, CameraData);
        }
    }

    private void CheckSizeAndIncreaseIfNeeded(int index)
    {
        while (index >= _size)
        {
            AddBlock();
        }
    }

    private void AddBlock()
    {
        _trsMatrices.Add(new Matrix4x4[BlockSize]);
        _size += BlockSize;
    }
}
