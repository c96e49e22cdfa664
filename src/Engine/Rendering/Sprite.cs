using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as an image: its pixel rectangle (y up), the pivot it is placed by
/// (0..1 across the rectangle), how many texels make one world unit, and the 9-slice border in texels
/// (left, bottom, right, top) that stays unscaled when the image is drawn sliced. A sprite may instead be
/// a <see cref="Mesh"/> in world units over its texture (filled and outlined polygons), so a large shape
/// needs no texture of its own size.
/// </summary>
public sealed class Sprite
{
    private readonly Rect _meshBounds;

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

    /// <summary>A sprite drawn as <paramref name="mesh"/>, whose positions are world units from the object's origin.</summary>
    public Sprite(Texture texture, Mesh mesh, string name = "")
        : this(texture)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
        _meshBounds = mesh.Bounds();
        Name = name;
        Pivot = _meshBounds.Width > 0 && _meshBounds.Height > 0 ? -_meshBounds.Min / _meshBounds.Size : Vector2.Zero;
    }

    public string Name { get; }

    /// <summary>The triangles drawn instead of the texture's rectangle, or null.</summary>
    public Mesh? Mesh { get; }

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
    public Vector2 Size => Mesh == null ? Rect.Size / PixelsPerUnit : _meshBounds.Size;

    /// <summary>Local bounds in world units with the pivot at the origin.</summary>
    public Rect Bounds => Mesh == null ? new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y) : _meshBounds;
}
