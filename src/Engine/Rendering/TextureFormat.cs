namespace Engine.Rendering;

/// <summary>How a texture's pixels are stored.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue and alpha.</summary>
    Rgba,

    /// <summary>One byte a pixel, the alpha of white: a quarter of the memory for glyph images.</summary>
    Alpha,
}
