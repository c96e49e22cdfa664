/*
 * Turns a building name into a freshly drawn sprite, keeping no state between calls. The name is
 * cut at its underscores and each piece goes through a strict check that gives null for an unknown
 * value. Once all pieces hold, Finish runs City or Capital on a new 128-pixel texture, and both
 * lean on House and Tint for their parts. Y grows upwards and later shapes cover earlier ones, so
 * the order of the fills is part of each picture.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// Draws the buildings of cities ("city_&lt;skin&gt;_&lt;colour|all&gt;_&lt;variation&gt;_g&lt;grade&gt;") and capitals
/// ("capital_&lt;skin&gt;_g&lt;grade&gt;"): a city grows from one house to a row of taller ones with its grade, a
/// capital is a domed hall with a flag that gains wings and floors.
/// </summary>
internal static class CityBuildingPainter
{
    private const int Size = 128;

    /// <summary>128 pixels make 0.64 world units, a little less than a city's tap circle.</summary>
    private const float PixelsPerUnit = 200f;
    /// <summary>
    /// Must stay a single digit, because Grade reads one character after the "g".
    /// </summary>
    private const int MaxGrade = 5;

    private static readonly Dictionary<string, Color> SetColors = new(StringComparer.Ordinal)
    {
        ["blue"] = new Color(0.29f, 0.56f, 0.85f),
        ["green"] = new Color(0.36f, 0.72f, 0.36f),
        ["pink"] = new Color(0.91f, 0.5f, 0.7f),
        ["purple"] = new Color(0.61f, 0.42f, 0.84f),
        ["orange"] = new Color(0.94f, 0.58f, 0.23f),
        ["all"] = new Color(0.85f, 0.85f, 0.88f),
    };

    private static readonly Color[] Rainbow =
    [
        new(0.93f, 0.33f, 0.33f), new(0.98f, 0.68f, 0.22f), new(0.98f, 0.9f, 0.3f), new(0.4f, 0.8f, 0.4f), new(0.35f, 0.6f, 0.95f),
    ];

    private static readonly Color Gold = new(0.91f, 0.73f, 0.14f);
    private static readonly Color FestiveRed = new(0.85f, 0.2f, 0.22f);
    private static readonly Color FestiveGreen = new(0.18f, 0.6f, 0.3f);
    private static readonly Color Window = new(1f, 0.96f, 0.75f);
    private static readonly Color Outline = new(0.15f, 0.17f, 0.22f);

    /// <summary>The drawn sprite, or null when the name is not a city or capital building.</summary>
    public static Sprite? TryPaint(string name)
    {
        var parts = name.Split('_');
        // The patterns test for null, not for zero, so "capital_gold_g0" is painted while
        // "capital_gold_g6" falls through to null.
        if (parts.Length == 3 && parts[0] == "capital" && Grade(parts[2]) is { } capitalGrade && Skin(parts[1]) is { } capitalSkin)
        {
            return Finish(name, p => Capital(p, capitalSkin, capitalGrade));
        }

        // NumberStyles.None takes digits alone, so the variation cannot be negative. The colour
        // must be a known key even for skins that ignore it: "city_gold_blue_1_g3" paints,
        // "city_gold_red_1_g3" gives null.
        if (parts.Length == 5 && parts[0] == "city" && Skin(parts[1]) is { } skin && SetColors.TryGetValue(parts[2], out var color)
            && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var variation) && Grade(parts[4]) is { } grade)
        {
            return Finish(name, p => City(p, skin, color, variation, grade));
        }

        return null;
    }

    private static Sprite Finish(string name, Action<TexturePainter> paint) => new(Texture.Painted(Size, Size, name, paint), PixelsPerUnit, name);

    /// <summary>Houses side by side, one more and taller with each grade; the second variation mirrors the row.</summary>
    private static void City(TexturePainter p, BuildingSkin skin, Color color, int variation, int grade)
    {
        // From grade 3 on the row stays at four houses and just the heights grow. One house takes
        // 57 pixels and four take 96, 24 each, centred by a left edge of (128 - 96) / 2 = 16.
        var houses = Math.Min(grade + 1, 4);
        var total = 44f + (13f * houses);
        var width = total / houses;
        var left = (Size - total) / 2;
        for (var i = 0; i < houses; i++)
        {
            // Odd variations count the slots from the right. Height and colour still follow i, so
            // each house carries them to its mirrored place.
            var slot = variation % 2 == 0 ? i : houses - 1 - i;
            // Grade 2 gives heights 58, 62 and 52. At grade 5 the second and fourth houses come to
            // 104, and the cap of 100 below keeps the top of the body at 114, with room for a
            // roof.
            var height = 30f + (grade * 14f) + ((i % 2) * 10f) - (i == 0 ? 0f : 6f);
            House(p, new Rect(left + (slot * width) + 2f, 14f, width - 4f, Math.Min(height, 100f)), Tint(skin, color, i));
        }
    }

    /// <summary>A domed hall with a flag; wings from grade 1, a taller hall and more windows with each grade.</summary>
    private static void Capital(TexturePainter p, BuildingSkin skin, int grade)
    {
        var main = Tint(skin, new Color(0.93f, 0.9f, 0.82f), 0);
        // Wings come before the hall, which spans x 36 to 92 and covers the inner 6 pixels of
        // each, wall and outline alike.
        if (grade >= 1)
        {
            House(p, new Rect(8f, 14f, 34f, 34f + (grade * 6f)), Tint(skin, new Color(0.86f, 0.8f, 0.7f), 1));
            House(p, new Rect(86f, 14f, 34f, 34f + (grade * 6f)), Tint(skin, new Color(0.86f, 0.8f, 0.7f), 2));
        }

        var hallHeight = 44f + (grade * 10f);
        var hall = new Rect(36f, 14f, 56f, hallHeight);
        p.FillRoundedRectangle(Grow(hall, 3f), 4f, Outline);
        p.FillRoundedRectangle(hall, 3f, main);
        var domeCentre = new Vector2(64f, 14f + hallHeight);
        p.FillCircle(domeCentre, 19f, Outline);
        p.FillCircle(domeCentre, 16f, skin == BuildingSkin.Gold ? Gold : new Color(0.35f, 0.55f, 0.8f));
        p.FillRoundedRectangle(new Rect(63f, domeCentre.Y + 14f, 3f, 22f), 1f, Outline);
        p.FillPolygon([new(66f, domeCentre.Y + 36f), new(84f, domeCentre.Y + 31f), new(66f, domeCentre.Y + 26f)], FestiveRed);
        // There are grade + 1 rows, 12 pixels apart, while the hall gains 10 a grade. At grade 5
        // the last row ends at y 90, still under the hall's top at 108.
        for (var row = 0; row <= grade; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                p.FillRoundedRectangle(new Rect(43f + (column * 16f), 22f + (row * 12f), 8f, 8f), 2f, Window);
            }
        }
    }

    private static void House(TexturePainter p, Rect body, Color color)
    {
        p.FillRoundedRectangle(Grow(body, 3f), 4f, Outline);
        p.FillRoundedRectangle(body, 3f, color);
        // The peak is held 2 pixels below the texture's top edge: a body ending at 114 gets a
        // 12-pixel roof instead of 14.
        var roofTop = new Vector2(body.X + (body.Width / 2), Math.Min(body.YMax + 14f, Size - 2f));
        p.FillPolygon([new(body.X - 3f, body.YMax), new(body.XMax + 3f, body.YMax), roofTop], Outline);
        p.FillPolygon([new(body.X, body.YMax), new(body.XMax, body.YMax), roofTop with { Y = roofTop.Y - 3f }], Darker(color));
        // A window is added while its top stays more than 4 pixels below the eaves: a body 30 high
        // gets one, a body 100 high gets six.
        for (var y = body.Y + 8f; y + 8f < body.YMax - 4f; y += 14f)
        {
            p.FillRoundedRectangle(new Rect(body.X + (body.Width / 2) - 4f, y, 8f, 8f), 2f, Window);
        }
    }

    /// <summary>
    /// The index is the house's or wing's number and must not be negative. A festive capital gets a
    /// red hall, one green wing and one red; the default skin alone lets the passed colour through.
    /// </summary>
    private static Color Tint(BuildingSkin skin, Color color, int index) => skin switch
    {
        BuildingSkin.Rainbow => Rainbow[index % Rainbow.Length],
        BuildingSkin.Gold => Gold,
        BuildingSkin.Festive => index % 2 == 0 ? FestiveRed : FestiveGreen,
        _ => color,
    };

    private static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static int? Grade(string part) =>
        part.Length == 2 && part[0] == 'g' && part[1] - '0' is >= 0 and <= MaxGrade ? part[1] - '0' : null;

    private static BuildingSkin? Skin(string part) => part switch
    {
        "default" => BuildingSkin.Default,
        "rainbow" => BuildingSkin.Rainbow,
        "gold" => BuildingSkin.Gold,
        "festive" => BuildingSkin.Festive,
        _ => null,
    };

    private enum BuildingSkin
    {
        Default,
        Rainbow,
        Gold,
        Festive,
    }
}
