using System.Numerics;

namespace Engine.Rendering;

/// <summary>Values given with one draw instead of on the material: per-instance colours of instanced quads.</summary>
public sealed class PropertyBlock
{
    /// <summary>The vector array read as one colour (r, g, b, a) per instance.</summary>
    public const string InstanceColorProperty = "_InstanceColor";

    private readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);

    /// <summary>Keeps a reference to <paramref name="values"/>; a draw reads them when it is issued.</summary>
    public void SetVectorArray(string name, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(name);
        _vectorArrays[name] = values ?? throw new ArgumentNullException(nameof(values));
    }

    public Vector4[]? GetVectorArray(string name) => _vectorArrays.TryGetValue(name, out var values) ? values : null;

    public void Clear() => _vectorArrays.Clear();
}
