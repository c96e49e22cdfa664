using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One character ready to draw: the atlas texture and texture rectangle of its image, where that image
/// sits relative to the pen on the baseline (y up), its size, and how far the pen then moves.
/// All lengths are in the units of the size it was asked for.
/// </summary>
public readonly record struct Glyph(Texture? Atlas, Rect Uv, Vector2 Offset, Vector2 Size, float Advance)
{
    /// <summary>Whether there is anything to draw (a space has only an advance).</summary>
    public bool IsVisible => Atlas != null && Size.X > 0 && Size.Y > 0;
}
