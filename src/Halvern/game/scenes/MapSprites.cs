using System.Numerics;
using Engine.Rendering;
using Halvern.Map;

namespace Halvern.Scenes;

/// <summary>
/// The map's images, drawn once and shared by every continent (white, so renderers tint them), and the
/// fills, outlines and borders of the land, its areas and countries: meshes over one shared white texel,
/// so a continent keeps no pixels of its own.
/// </summary>
internal sealed class MapSprites
{
    /// <summary>World units over which the edges of fills, outlines and borders fade out.</summary>
    public const float EdgeSoftness = 1f / 32f;

    private const int IconSize = 96;

    private readonly Texture _white = Texture.Solid(1, 1, Color.White, "MapWhite");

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

    public Sprite Fill(ReadOnlySpan<Vector2> outline, string name) =>
        new(_white, PolygonMesh.Fill(outline, EdgeSoftness, name), name);

    public Sprite Outline(ReadOnlySpan<Vector2> outline, float width, string name) =>
        new(_white, PolygonMesh.Outline(outline, width, EdgeSoftness, name), name);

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
