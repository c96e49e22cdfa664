using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// The reward icons that fly to the counters and stand on the gifts ("icon_money", "icon_keys" …), each a
/// shape in the colour of its counter, and the chests ("icon_chest_mini", "icon_chest_medium", "icon_chest_big").
/// </summary>
internal static class RewardIconPainter
{
    private const int Size = 96;

    /// <summary>The money counter's colour, on its coin wherever money is shown.</summary>
    public static readonly Color MoneyColor = Color.FromBytes(0xF6, 0xC3, 0x2E);

    private static readonly Dictionary<string, (IconShape Shape, Color Color)> Icons = new(StringComparer.Ordinal)
    {
        ["icon_money"] = (IconShape.Coin, MoneyColor),
        ["icon_experience"] = (IconShape.Star, Color.FromBytes(0x5D, 0xD3, 0x5B)),
        ["icon_crystals"] = (IconShape.Crystal, Color.FromBytes(0xC0, 0x5C, 0xF2)),
        ["icon_booster"] = (IconShape.Coin, Color.FromBytes(0xFF, 0x8A, 0x3D)),
        ["icon_speed_up"] = (IconShape.Lightning, Color.FromBytes(0x3F, 0xB7, 0xF0)),
        ["icon_keys"] = (IconShape.Key, Color.FromBytes(0xF2, 0x8C, 0x28)),
        ["icon_skip_it"] = (IconShape.Ticket, Color.FromBytes(0x3F, 0xB7, 0xF0)),
        ["icon_mission_points"] = (IconShape.Check, Color.FromBytes(0x5D, 0xD3, 0x5B)),
        ["icon_slot_tickets"] = (IconShape.Ticket, Color.FromBytes(0xF2, 0x5C, 0x8A)),
        ["icon_race_point"] = (IconShape.Star, Color.FromBytes(0xF2, 0x4B, 0x3F)),
        ["icon_car_spawn_booster"] = (IconShape.Car, Color.FromBytes(0xFF, 0x8A, 0x3D)),
    };

    private static readonly Dictionary<string, Color> Chests = new(StringComparer.Ordinal)
    {
        ["icon_chest_mini"] = Color.FromBytes(0x9C, 0x6B, 0x3E),
        ["icon_chest_medium"] = Color.FromBytes(0x4F, 0x8F, 0xD9),
        ["icon_chest_big"] = Color.FromBytes(0xA8, 0x4F, 0xD9),
    };

    private static readonly Color Band = Color.FromBytes(0xF6, 0xC3, 0x2E);

    /// <summary>The drawn icon, or null when the name is none of these.</summary>
    public static Sprite? TryPaint(string name) =>
        Icons.TryGetValue(name, out var icon) ? SpriteFactory.Icon(icon.Shape, Size, icon.Color, Size)
            : Chests.TryGetValue(name, out var body) ? Chest(name, body)
            : null;

    /// <summary>A box with a lid, a band across both and a lock.</summary>
    private static Sprite Chest(string name, Color body)
    {
        const float u = Size / 64f;
        return new Sprite(Texture.Painted(Size, Size, name, painter =>
        {
            painter.FillRoundedRectangle(new Rect(6 * u, 6 * u, 52 * u, 32 * u), 5 * u, body);
            painter.FillRoundedRectangle(new Rect(4 * u, 36 * u, 56 * u, 20 * u), 8 * u, Color.Lerp(body, Color.White, 0.25f));
            painter.FillRoundedRectangle(new Rect(26 * u, 6 * u, 12 * u, 50 * u), 2 * u, Band);
            painter.FillRoundedRectangle(new Rect(27 * u, 28 * u, 10 * u, 12 * u), 3 * u, Color.Lerp(Band, Color.Black, 0.4f));
        }), Size, name);
    }
}
