/*
 * Maps a picture name to a newly painted sprite, or to null so that a caller can tell the name is
 * not known here. TryPaint reads numbered items first, then matches the other names exactly. Each
 * match hands a drawing method to Finish, which creates the texture and runs it. The drawing
 * methods use fixed pixel positions, so the size given to Finish and the numbers inside the method
 * must change together. Y grows upwards, and later fills cover earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// Draws the pictures of the items screens and the slot machine: item icons ("item_&lt;n&gt;"), rarity cards
/// and headers ("card_&lt;rarity&gt;", "header_&lt;rarity&gt;"), chests ("chest_&lt;size&gt;_closed|open",
/// "chest_back", "chest_back_premium") and reel symbols ("slot_*").
/// </summary>
internal static class FeatureIconPainter
{
    /// <summary>
    /// Items, chests and reel symbols share this size. Chest and Item are laid out by hand for 128
    /// pixels, so changing it alone would leave their shapes off centre or cut.
    /// </summary>
    private const int IconSize = 128;

    private static readonly Color Gold = Color.FromBytes(0xF6, 0xC3, 0x2E);
    private static readonly Color Violet = Color.FromBytes(0xB8, 0x6B, 0xFF);
    private static readonly Color Sky = Color.FromBytes(0x3F, 0xB7, 0xF0);
    private static readonly Color Orange = Color.FromBytes(0xF2, 0x8C, 0x28);
    private static readonly Color Rose = Color.FromBytes(0xF2, 0x5C, 0x7A);
    private static readonly Color Wood = Color.FromBytes(0x9A, 0x5B, 0x2E);
    private static readonly Color Ink = Color.FromBytes(0x2A, 0x22, 0x1C);

    /// <summary>
    /// Tile colours by item number, starting over after the ninth: item 9 has the colour of item 0.
    /// </summary>
    private static readonly Color[] ItemColors =
    [
        Color.FromBytes(0x4C, 0xA6, 0x8F), Color.FromBytes(0x5B, 0x7F, 0xD6), Color.FromBytes(0xD9, 0xA4, 0x27),
        Color.FromBytes(0x3C, 0x9E, 0xD9), Color.FromBytes(0xE0, 0x7A, 0x38), Color.FromBytes(0x6D, 0x6A, 0x75),
        Color.FromBytes(0xB8, 0x3F, 0x5C), Color.FromBytes(0xE2, 0x56, 0x2F), Color.FromBytes(0x8E, 0x5B, 0xE0),
    ];

    /// <summary>The colour of each rarity's cards and plates.</summary>
    public static Color RarityColor(string rarity) => rarity switch
    {
        "rare" => Color.FromBytes(0x4D, 0xA3, 0xFF),
        "epic" => Violet,
        _ => Color.FromBytes(0x9A, 0xA5, 0xB1),
    };

    /// <summary>The drawn sprite, or null when the name is none of these.</summary>
    public static Sprite? TryPaint(string name)
    {
        // Digits alone are accepted after the prefix. "item_", "item_-1" and a number too large
        // for an int fail here and end as null in the switch below.
        if (name.StartsWith("item_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var item))
        {
            return Finish(name, IconSize, IconSize, p => Item(p, item));
        }

        // The slices cut off the prefix, 5 characters for "card_" and 7 for "header_", leaving the
        // rarity. "common" has no case of its own in RarityColor and gets its fallback grey.
        return name switch
        {
            "card_common" or "card_rare" or "card_epic" => Finish(name, 160, 200, p => Card(p, RarityColor(name[5..]))),
            "header_common" or "header_rare" or "header_epic" => Finish(name, 512, 128, p => Header(p, RarityColor(name[7..]))),
            "chest_mini_closed" or "chest_mini_open" => Chest(name, Wood, open: name.EndsWith("open", StringComparison.Ordinal)),
            "chest_medium_closed" or "chest_medium_open" => Chest(name, Sky, open: name.EndsWith("open", StringComparison.Ordinal)),
            "chest_big_closed" or "chest_big_open" => Chest(name, Violet, open: name.EndsWith("open", StringComparison.Ordinal)),
            "chest_back" => Finish(name, 256, 256, p => Rays(p, Gold.WithAlpha(0.5f))),
            "chest_back_premium" => Finish(name, 256, 256, p => Rays(p, Violet.WithAlpha(0.6f))),
            "slot_coins" => Stamped(name, IconShape.Coin, Gold),
            "slot_crystals" => Stamped(name, IconShape.Crystal, Violet),
            "slot_tickets" => Stamped(name, IconShape.Ticket, Rose),
            "slot_speed_booster" => Stamped(name, IconShape.Lightning, Orange),
            "slot_regular_chest" => Chest(name, Wood, open: false),
            "slot_medium_chest" => Chest(name, Sky, open: false),
            _ => null,
        };
    }

    private static Sprite Finish(string name, int width, int height, Action<TexturePainter> paint) => new(Texture.Painted(width, height, name, paint), name: name);

    /// <summary>An icon shape of the engine's, copied over a fresh texture of its own name.</summary>
    private static Sprite Stamped(string name, IconShape shape, Color color)
    {
        // The copy below reads IconSize pixels each way, so the icon has to be requested at that
        // same size.
        var icon = SpriteFactory.Icon(shape, IconSize, color).Texture;
        return Finish(name, IconSize, IconSize, p =>
        {
            for (var y = 0; y < IconSize; y++)
            {
                for (var x = 0; x < IconSize; x++)
                {
                    p.Target.SetPixel(x, y, icon.GetPixel(x, y));
                }
            }
        });
    }

    private static Sprite Chest(string name, Color body, bool open) => Finish(name, IconSize, IconSize, p =>
    {
        var dark = Color.Lerp(body, Ink, 0.45f);
        // The open chest's glow and raised lid go first, so the box painted next covers the glow's
        // lower part. The glow still shows between the box top at y 72 and the lid's edge at 84.
        if (open)
        {
            p.FillCircle(new Vector2(64, 78), 44, Gold.WithAlpha(0.55f));
            p.FillPolygon([new(14, 84), new(114, 84), new(104, 118), new(24, 118)], dark);
        }

        p.FillRoundedRectangle(new Rect(14, 10, 100, 62), 10, body);
        p.FillRoundedRectangle(new Rect(14, 56, 100, 8), 3, dark);
        // The closed lid starts at y 62, 10 pixels below the box top, and is 4 pixels wider on
        // each side, so it hides the seam.
        if (!open)
        {
            p.FillRoundedRectangle(new Rect(10, 62, 108, 34), 14, Color.Lerp(body, Color.White, 0.2f));
            p.FillRoundedRectangle(new Rect(10, 62, 108, 8), 4, dark);
        }

        // The lock comes last because it reaches up to y 66, over the dark band and the closed
        // lid's rim.
        p.FillRoundedRectangle(new Rect(54, 40, 20, 26), 5, Gold);
        p.FillCircle(new Vector2(64, 50), 4, Ink);
    });

    private static void Item(TexturePainter p, int item)
    {
        // Adding the length before the second remainder keeps the index in range for a negative
        // number too. Item 12 gives 12 % 9 = 3.
        var color = ItemColors[((item % ItemColors.Length) + ItemColors.Length) % ItemColors.Length];
        var light = Color.Lerp(color, Color.White, 0.7f);
        p.FillRoundedRectangle(new Rect(6, 6, 116, 116), 26, color);
        // Shapes do not repeat as the colours do: numbers 0 to 7 have their own, and all higher
        // ones share the default. Details filled with the tile's colour look like holes in the
        // light shape.
        switch (item)
        {
            case 0:
                p.FillRing(new Vector2(64, 64), 42, 8, light);
                p.FillPolygon([new(64, 100), new(74, 64), new(64, 28), new(54, 64)], light);
                // Repaints the upper half of the needle drawn just before, so it must follow it.
                p.FillPolygon([new(64, 100), new(74, 64), new(54, 64)], Rose);
                break;
            case 1:
                p.FillRoundedRectangle(new Rect(26, 24, 76, 80), 8, light);
                p.StrokePolyline([new(40, 36), new(60, 62), new(52, 80), new(88, 94)], 7, color, closed: false);
                break;
            case 2:
                p.StrokePolyline([new(36, 36), new(86, 86)], 14, light, closed: false);
                p.FillRing(new Vector2(92, 92), 18, 9, light);
                p.FillCircle(new Vector2(34, 34), 12, light);
                break;
            case 3:
                p.FillCircle(new Vector2(56, 60), 28, light);
                p.FillRoundedRectangle(new Rect(56, 70, 46, 18), 6, light);
                p.FillCircle(new Vector2(56, 60), 8, color);
                break;
            case 4:
                p.FillRoundedRectangle(new Rect(18, 36, 92, 56), 10, light);
                p.FillRoundedRectangle(new Rect(78, 42, 6, 44), 2, color);
                break;
            case 5:
                p.FillPolygon([new(64, 108), new(90, 62), new(80, 36), new(64, 28), new(48, 36), new(38, 62)], light);
                p.FillCircle(new Vector2(64, 50), 24, light);
                break;
            case 6:
                p.FillRing(new Vector2(64, 64), 44, 8, light);
                p.FillPolygon(Star(new Vector2(64, 62), 30, 12), light);
                break;
            case 7:
                p.FillPolygon([new(70, 110), new(30, 62), new(58, 62), new(48, 18), new(98, 74), new(70, 74)], light);
                break;
            default:
                p.FillPolygon([new(64, 110), new(100, 74), new(64, 18), new(28, 74)], light);
                // Shades the part above the widest line, y 74, to make it look like a separate
                // facet.
                p.FillPolygon([new(64, 110), new(100, 74), new(28, 74)], Color.Lerp(light, color, 0.3f));
                break;
        }
    }

    /// <summary>
    /// Gives ten corners, outer and inner in turn, 36 degrees apart and starting straight up. For
    /// centre (64, 62) with radii 30 and 12, the first is (64, 92) and the second about (57, 72).
    /// </summary>
    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }

        return points;
    }

    private static void Card(TexturePainter p, Color rarity)
    {
        p.FillRoundedRectangle(new Rect(0, 0, 160, 200), 18, rarity);
        // Leaves an 8-pixel frame of the full rarity colour around the paler inside.
        p.FillRoundedRectangle(new Rect(8, 8, 144, 184), 12, Color.Lerp(rarity, Color.White, 0.55f));
    }

    private static void Header(TexturePainter p, Color rarity)
    {
        p.FillRoundedRectangle(new Rect(0, 0, 512, 128), 24, rarity);
        p.FillRoundedRectangle(new Rect(0, 64, 512, 64), 24, Color.Lerp(rarity, Color.White, 0.25f));
    }

    private static void Rays(TexturePainter p, Color color)
    {
        var centre = new Vector2(128, 128);
        for (var i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are about 13 wide, leaving gaps of about 17. Their
            // length of 128 reaches the edge of the 256-pixel texture.
            var a = i * MathF.PI / 6;
            var b = a + (MathF.PI / 14);
            p.FillPolygon([centre, centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 128), centre + (new Vector2(MathF.Cos(b), MathF.Sin(b)) * 128)], color);
        }

        p.FillCircle(centre, 56, color);
    }
}
