namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art.</summary>
    Point,

    /// <summary>Blend of the four nearest texels: smooth when scaled.</summary>
    Bilinear,
}
