using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the game's images procedurally into CPU textures: circles, rings, rounded rectangles (with a
/// 9-slice border of their radius), filled and outlined polygons given in world units, and simple icons.
/// Each is painted when it is first drawn (see <see cref="Texture.Painted"/>).
/// Textures larger than <see cref="MaxTextureSize"/> are refused: sizes are clamped, and a polygon is
/// drawn at a lower resolution so it keeps its world size.
/// </summary>
public static class SpriteFactory
{
    public const float DefaultPixelsPerUnit = 100f;

    public const int MaxTextureSize = 4096;

    /// <summary>Transparent pixels around a polygon so its anti-aliased edge is not cut.</summary>
    private const int PolygonPadding = 2;

    public static Sprite Circle(int diameter, Color color, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "Circle")
    {
        var size = Clamp(diameter, name);
        return Finish(size, size, name, pixelsPerUnit, p => p.FillCircle(new Vector2(size * 0.5f), size * 0.5f, color));
    }

    public static Sprite Ring(int diameter, float thickness, Color color, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "Ring")
    {
        var size = Clamp(diameter, name);
        return Finish(size, size, name, pixelsPerUnit, p => p.FillRing(new Vector2(size * 0.5f), size * 0.5f, Math.Clamp(thickness, 0f, size * 0.5f), color));
    }

    /// <summary>A rounded rectangle whose corners make its 9-slice border, so it stretches without bending them.</summary>
    public static Sprite RoundedRectangle(int width, int height, float radius, Color color, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "RoundedRectangle")
    {
        var w = Clamp(width, name);
        var h = Clamp(height, name);
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        var texture = Texture.Painted(w, h, name, p => p.FillRoundedRectangle(new Rect(0, 0, w, h), radius, color));
        var border = MathF.Ceiling(radius);
        return new Sprite(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), pixelsPerUnit, new Vector4(border), name);
    }

    /// <summary>A filled outline given in world units; drawn at its object's origin it covers those very points.</summary>
    public static Sprite PolygonFill(ReadOnlySpan<Vector2> points, Color color, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "Polygon") =>
        Polygon(points, 0f, color, pixelsPerUnit, name, fill: true);

    /// <summary>The closed outline of a polygon, <paramref name="width"/> world units wide, placed like <see cref="PolygonFill"/>.</summary>
    public static Sprite PolygonOutline(ReadOnlySpan<Vector2> points, float width, Color color, float pixelsPerUnit = DefaultPixelsPerUnit, string name = "PolygonOutline") =>
        Polygon(points, Math.Max(0f, width), color, pixelsPerUnit, name, fill: false);

    /// <summary>A square icon of <paramref name="size"/> pixels in the colour, with darker and lighter details.</summary>
    public static Sprite Icon(IconShape shape, int size, Color color, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        var name = shape.ToString();
        var s = Clamp(size, name);
        return Finish(s, s, name, pixelsPerUnit, p => IconPainter.Paint(p, shape, s, color));
    }

    private static Sprite Polygon(ReadOnlySpan<Vector2> points, float width, Color color, float pixelsPerUnit, string name, bool fill)
    {
        if (points.Length < 3)
        {
            Log.Error($"[SpriteFactory]: Polygon '{name}' has {points.Length} points; at least 3 are needed.");
            return Finish(1, 1, name, pixelsPerUnit, static _ => { });
        }

        var bounds = new RectBuilder();
        foreach (var p in points)
        {
            bounds.Add(p, width * 0.5f);
        }

        var area = bounds.ToRect();
        var min = area.Min;
        var extent = area.Size;
        var ppu = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : DefaultPixelsPerUnit;
        var longest = Math.Max(extent.X, extent.Y) * ppu;
        if (longest + (2 * PolygonPadding) > MaxTextureSize)
        {
            ppu = (MaxTextureSize - (2 * PolygonPadding)) / Math.Max(extent.X, extent.Y);
            Log.Warning($"[SpriteFactory]: Polygon '{name}' is drawn at {ppu:0.##} pixels per unit to stay within {MaxTextureSize} pixels.");
        }

        var w = Math.Max(1, (int)MathF.Ceiling(extent.X * ppu) + (2 * PolygonPadding));
        var h = Math.Max(1, (int)MathF.Ceiling(extent.Y * ppu) + (2 * PolygonPadding));
        var pixels = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            pixels[i] = ((points[i] - min) * ppu) + new Vector2(PolygonPadding);
        }

        var stroke = width * ppu;
        var texture = Texture.Painted(w, h, name, p =>
        {
            if (fill)
            {
                p.FillPolygon(pixels, color);
            }
            else
            {
                p.StrokePolyline(pixels, stroke, color, closed: true);
            }
        });
        var origin = (-min * ppu) + new Vector2(PolygonPadding);
        return new Sprite(texture, new Rect(0, 0, w, h), new Vector2(origin.X / w, origin.Y / h), ppu, default, name);
    }

    private static int Clamp(int size, string name)
    {
        if (size is >= 1 and <= MaxTextureSize)
        {
            return size;
        }

        Log.Warning($"[SpriteFactory]: Size {size} of '{name}' is outside 1..{MaxTextureSize}; it is clamped.");
        return Math.Clamp(size, 1, MaxTextureSize);
    }

    private static Sprite Finish(int width, int height, string name, float pixelsPerUnit, Action<TexturePainter> paint) =>
        new(Texture.Painted(width, height, name, paint), pixelsPerUnit, name);
}
