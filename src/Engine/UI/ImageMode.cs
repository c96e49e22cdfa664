namespace Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageMode
{
    /// <summary>The sprite (or the colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>A part of the image shown by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
