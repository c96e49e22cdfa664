using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as an image: its pixel rectangle (y up), the pivot it is placed by
/// (0..1 across the rectangle), how many texels make one world unit, and the 9-slice border in texels
/// (left, bottom, right, top) that stays unscaled when the image is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Rectangle {rect} does not fit a {texture.Width}x{texture.Height} texture.");
        }

        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public Sprite(Texture texture, float pixelsPerUnit = 100f, string name = "")
        : this(texture, new Rect(0, 0, texture?.Width ?? 0, texture?.Height ?? 0), new Vector2(0.5f, 0.5f), pixelsPerUnit, default, name)
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin at the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Point the sprite is placed by, as a fraction of its rectangle.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Unscaled border in texels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rectangle as texture coordinates (0..1).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>Local bounds in world units with the pivot at the origin.</summary>
    public Rect Bounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
}
