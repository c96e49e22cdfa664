namespace Engine.UI;

/// <summary>
/// How a filled image grows with its fill amount, and what <see cref="Image.FillOrigin"/> means for it:
/// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 around a corner (0 bottom-left,
/// 1 top-left, 2 top-right, 3 bottom-right); radial 180 around the middle of an edge (0 bottom, 1 left,
/// 2 top, 3 right); radial 360 around the centre starting towards a side (0 bottom, 1 right, 2 top, 3 left).
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
