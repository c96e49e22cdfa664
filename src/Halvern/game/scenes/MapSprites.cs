using System.Numerics;
using Engine.Rendering;
using Halvern.Map;

namespace Halvern.Scenes;

/// <summary>
/// The map's images, drawn once and shared by every continent (white, so renderers tint them), and the
/// per-outline fills and borders drawn at a resolution that keeps large continents small in memory.
/// </summary>
internal sealed class MapSprites
{
    /// <summary>Texels per world unit of area fills, outlines and borders.</summary>
    public const float OutlinePixelsPerUnit = 32f;

    /// <summary>The land is only seen along the coast, between area outlines.</summary>
    public const float LandPixelsPerUnit = 16f;

    private const int IconSize = 96;

    public Sprite Circle { get; } = SpriteFactory.Circle(64, Color.White, 64f, "CityCircle");

    public Sprite Ring { get; } = SpriteFactory.Ring(64, 8f, Color.White, 64f, "CitySelection");

    /// <summary>One unit wide, so a plate's x scale is its width.</summary>
    public Sprite Plate { get; } = SpriteFactory.RoundedRectangle(100, 140, 50f, Color.White, 100f, "Plate");

    public Sprite Button { get; } = SpriteFactory.RoundedRectangle(240, 100, 40f, Color.White, 100f, "Button");

    public Sprite Lock { get; } = SpriteFactory.Icon(IconShape.Lock, IconSize, Color.White, IconSize);

    public Sprite Coin { get; } = SpriteFactory.Icon(IconShape.Coin, IconSize, new Color(1f, 0.8f, 0.2f), IconSize);

    public Sprite Key { get; } = SpriteFactory.Icon(IconShape.Key, IconSize, new Color(1f, 0.8f, 0.2f), IconSize);

    public Sprite Check { get; } = SpriteFactory.Icon(IconShape.Check, IconSize, Color.White, IconSize);

    public Sprite Lightning { get; } = SpriteFactory.Icon(IconShape.Lightning, IconSize, new Color(1f, 0.85f, 0.2f), IconSize);

    public Sprite Star { get; } = SpriteFactory.Icon(IconShape.Star, IconSize, new Color(1f, 0.85f, 0.2f), IconSize);

    public static Sprite Fill(IReadOnlyList<MapPoint> outline, float pixelsPerUnit, string name) =>
        SpriteFactory.PolygonFill(Points(outline), Color.White, pixelsPerUnit, name);

    public static Sprite Outline(ReadOnlySpan<Vector2> outline, float width, string name) =>
        SpriteFactory.PolygonOutline(outline, width, Color.White, OutlinePixelsPerUnit, name);

    public static Vector2[] Points(IReadOnlyList<MapPoint> outline)
    {
        var points = new Vector2[outline.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(outline[i].X, outline[i].Y);
        }

        return points;
    }
}
