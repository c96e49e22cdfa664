namespace Engine.UI;

/// <summary>What a text does with lines that do not fit its rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>They are drawn past the rectangle.</summary>
    Overflow,

    /// <summary>Lines that do not fit completely are not drawn.</summary>
    Truncate,
}
