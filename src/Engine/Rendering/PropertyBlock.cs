using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Values given with one draw, or with one object, instead of on the shared material: per-instance colours
/// of instanced quads, and named floats of one object (such as its animation time offset).
/// </summary>
public sealed class PropertyBlock
{
    /// <summary>The vector array read as one colour (r, g, b, a) per instance.</summary>
    public const string InstanceColorProperty = "_InstanceColor";

    private readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Keeps a reference to <paramref name="values"/>; a draw reads them when it is issued.</summary>
    public void SetVectorArray(string name, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(name);
        _vectorArrays[name] = values ?? throw new ArgumentNullException(nameof(values));
    }

    public Vector4[]? GetVectorArray(string name) => _vectorArrays.TryGetValue(name, out var values) ? values : null;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void Clear()
    {
        _vectorArrays.Clear();
        _floats.Clear();
    }
}
