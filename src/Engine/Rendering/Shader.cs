namespace Engine.Rendering;

/// <summary>
/// A named drawing effect and the float properties it reads. The renderer interface has no programmable
/// stages, so each effect is applied on the CPU as it is drawn:
/// <list type="bullet">
/// <item><see cref="Sprite"/>: colour = vertex colour × material colour.</item>
/// <item><see cref="ContinentBorder"/>: as the sprite effect, with the opacity scaled by
/// 1 − "_FadeOutFactor" (0..1), so the borders fade out; line widths are given per unit of
/// "_SdfScale" (the map's zoom), so lines keep their width on screen as the camera zooms.</item>
/// </list>
/// </summary>
public sealed class Shader
{
    public const string SdfScaleProperty = "_SdfScale";

    public const string FadeOutFactorProperty = "_FadeOutFactor";

    private readonly KeyValuePair<string, float>[] _defaults;

    private Shader(string name, params KeyValuePair<string, float>[] defaults)
    {
        Name = name;
        _defaults = defaults;
    }

    /// <summary>The default look of sprites, lines, text, particles and instanced quads.</summary>
    public static Shader Sprite { get; } = new("Sprite");

    /// <summary>The continent border effect, with "_SdfScale" (default 1) and "_FadeOutFactor" (default 0).</summary>
    public static Shader ContinentBorder { get; } = new("ContinentBorder", new(SdfScaleProperty, 1f), new(FadeOutFactorProperty, 0f));

    public string Name { get; }

    /// <summary>The float properties the effect reads, with their starting values.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> FloatDefaults => _defaults;

    /// <summary>The effect of that name, or null (logged) when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (name == Sprite.Name)
        {
            return Sprite;
        }

        if (name == ContinentBorder.Name)
        {
            return ContinentBorder;
        }

        Log.Error($"[Shader]: No shader named '{name}'.");
        return null;
    }

    public override string ToString() => Name;
}
