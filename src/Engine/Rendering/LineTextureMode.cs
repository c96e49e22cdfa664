namespace Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line (times the material's tiling).</summary>
    Stretch,

    /// <summary>Once per world unit of length (times the material's tiling): dashes keep their size as the line grows.</summary>
    Tile,
}
