using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// Draws the vehicles ("car_&lt;level&gt;", "train_&lt;level&gt;", "plane_&lt;level&gt;": each level its own colour,
/// facing −x as the vehicle quads expect), the happy emojis ("emoji_happy_&lt;n&gt;"), the income image ("income": the
/// money counter's coin) and
/// the choice events' pictures ("event_&lt;name&gt;": a sky over a hill and a sun, the sky's colour from the name).
/// </summary>
internal static class MapObjectPainter
{
    private const int Size = 64;

    /// <summary>The income coin's width in world units: about half a city, so that the city shows beside it.</summary>
    private const float INCOME_SIZE = 0.45f;
    private const string EVENT_PREFIX = "event_";

    private static readonly Color[] LevelColors =
    [
        new(0.93f, 0.33f, 0.33f), new(0.98f, 0.6f, 0.2f), new(0.96f, 0.85f, 0.25f), new(0.45f, 0.8f, 0.35f), new(0.2f, 0.7f, 0.7f),
        new(0.3f, 0.55f, 0.95f), new(0.55f, 0.4f, 0.9f), new(0.85f, 0.4f, 0.8f), new(0.55f, 0.55f, 0.6f), new(0.95f, 0.95f, 0.95f),
    ];

    private static readonly Color Glass = new(0.75f, 0.9f, 1f);
    private static readonly Color Face = new(1f, 0.82f, 0.2f);
    private static readonly Color Ink = new(0.2f, 0.15f, 0.1f);

    /// <summary>The drawn sprite, or null when the name is none of these.</summary>
    public static Sprite? TryPaint(string name)
    {
        if (name == "income")
        {
            return SpriteFactory.Icon(IconShape.Coin, Size, RewardIconPainter.MoneyColor, Size / INCOME_SIZE);
        }

        if (name.StartsWith(EVENT_PREFIX, StringComparison.Ordinal) && name.Length > EVENT_PREFIX.Length)
        {
            var sky = LevelColors[(int)(StableHash(name) % (uint)LevelColors.Length)];
            return Finish(name, p => EventPicture(p, sky));
        }

        var parts = name.Split('_');
        if (parts.Length == 3 && parts[0] == "emoji" && parts[1] == "happy" && Number(parts[2]) is { } emoji)
        {
            return Finish(name, p => Emoji(p, emoji));
        }

        if (parts.Length != 2 || Number(parts[1]) is not { } level || level < 1)
        {
            return null;
        }

        var color = LevelColors[(level - 1) % LevelColors.Length];
        return parts[0] switch
        {
            "car" => Finish(name, p => Car(p, color, 0.3f)),
            "train" => Finish(name, p => Car(p, color, 0.22f)),
            "plane" => Finish(name, p => Plane(p, color)),
            _ => null,
        };
    }

    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The same for every run, unlike the runtime's string hash.</summary>
    private static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }

    private static void EventPicture(TexturePainter p, Color sky)
    {
        p.FillRoundedRectangle(new Rect(0f, 0f, Size, Size), Size * 0.15f, sky);
        p.FillCircle(new Vector2(Size * 0.72f, Size * 0.7f), Size * 0.12f, Face);
        p.FillCircle(new Vector2(Size * 0.35f, -Size * 0.25f), Size * 0.6f, new Color(0.3f, 0.62f, 0.3f));
    }

    private static Sprite Finish(string name, Action<TexturePainter> paint) => new(Texture.Painted(Size, Size, name, paint), Size, name);

    // The nose is at small x: the quad's −x axis is the way ahead.
    private static void Car(TexturePainter p, Color body, float halfHeight)
    {
        var h = Size * halfHeight;
        p.FillRoundedRectangle(new Rect(2f, (Size / 2f) - h, Size - 4f, 2f * h), h * 0.6f, body);
        p.FillRoundedRectangle(new Rect(Size * 0.18f, (Size / 2f) - (h * 0.7f), Size * 0.18f, h * 1.4f), h * 0.3f, Glass);
    }

    private static void Plane(TexturePainter p, Color body)
    {
        float s = Size;
        p.FillPolygon([new(s * 0.55f, s * 0.05f), new(s * 0.7f, s * 0.05f), new(s * 0.55f, s * 0.95f), new(s * 0.4f, s * 0.95f)], body);
        p.FillPolygon([new(s * 0.88f, s * 0.3f), new(s * 0.96f, s * 0.3f), new(s * 0.93f, s * 0.7f), new(s * 0.85f, s * 0.7f)], body);
        p.FillRoundedRectangle(new Rect(s * 0.04f, s * 0.42f, s * 0.92f, s * 0.16f), s * 0.08f, body);
    }

    private static void Emoji(TexturePainter p, int variant)
    {
        var c = new Vector2(Size / 2f);
        p.FillCircle(c, Size * 0.46f, Face);
        var eye = Size * (variant % 2 == 0 ? 0.06f : 0.08f);
        p.FillCircle(c + new Vector2(-Size * 0.15f, Size * 0.12f), eye, Ink);
        p.FillCircle(c + new Vector2(Size * 0.15f, Size * 0.12f), eye, Ink);
        p.FillRoundedRectangle(new Rect(Size * 0.3f, Size * 0.25f, Size * 0.4f, Size * 0.1f), Size * 0.05f, Ink);
    }
}
