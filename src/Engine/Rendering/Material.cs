using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How something is drawn: an effect (<see cref="Shader"/>), a colour, a main texture with its tiling and
/// offset, and named float properties. Materials are shared by reference; <see cref="Copy"/> makes an
/// independent one.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(Shader shader, string name = "")
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name;
        foreach (var (key, value) in shader.FloatDefaults)
        {
            _floats[key] = value;
        }
    }

    private Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        SortingOrder = source.SortingOrder;
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
    }

    public string Name { get; set; }

    public Shader Shader { get; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Repeats of the main texture (the dash pattern of a tiled line).</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Where instanced draws with this material sort among the renderables' sorting orders.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The main texture's rectangle in texture coordinates after tiling and offset.</summary>
    public Rect MainTextureRect => new(MainTextureOffset.X, MainTextureOffset.Y, MainTextureScale.X, MainTextureScale.Y);

    public Material Copy() => new(this);

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>The property's value; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A colour as this material draws it.</summary>
    public Color Shade(Color color)
    {
        var shaded = color * Color;
        if (Shader == Shader.ContinentBorder)
        {
            shaded = shaded.WithAlpha(shaded.A * (1f - Math.Clamp(GetFloat(Shader.FadeOutFactorProperty), 0f, 1f)));
        }

        return shaded;
    }

    /// <summary>What line widths are multiplied by when drawn with this material.</summary>
    public float LineWidthScale => Shader == Shader.ContinentBorder ? Math.Max(0f, GetFloat(Shader.SdfScaleProperty)) : 1f;

    public override string ToString() => Name.Length > 0 ? Name : Shader.Name;
}
