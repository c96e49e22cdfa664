using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>The reward icons that fly to the counters and stand on the gifts ("icon_money", "icon_keys" …), each a shape in the colour of its counter.</summary>
internal static class RewardIconPainter
{
    private const int Size = 96;

    private static readonly Dictionary<string, (IconShape Shape, Color Color)> Icons = new(StringComparer.Ordinal)
    {
        ["icon_money"] = (IconShape.Coin, Color.FromBytes(0xF6, 0xC3, 0x2E)),
        ["icon_experience"] = (IconShape.Star, Color.FromBytes(0x5D, 0xD3, 0x5B)),
        ["icon_crystals"] = (IconShape.Crystal, Color.FromBytes(0xC0, 0x5C, 0xF2)),
        ["icon_booster"] = (IconShape.Coin, Color.FromBytes(0xFF, 0x8A, 0x3D)),
        ["icon_speed_up"] = (IconShape.Lightning, Color.FromBytes(0x3F, 0xB7, 0xF0)),
        ["icon_keys"] = (IconShape.Key, Color.FromBytes(0xF2, 0x8C, 0x28)),
        ["icon_skip_it"] = (IconShape.Ticket, Color.FromBytes(0x3F, 0xB7, 0xF0)),
        ["icon_mission_points"] = (IconShape.Check, Color.FromBytes(0x5D, 0xD3, 0x5B)),
        ["icon_slot_tickets"] = (IconShape.Ticket, Color.FromBytes(0xF2, 0x5C, 0x8A)),
        ["icon_race_point"] = (IconShape.Star, Color.FromBytes(0xF2, 0x4B, 0x3F)),
    };

    /// <summary>The drawn icon, or null when the name is none of these.</summary>
    public static Sprite? TryPaint(string name) =>
        Icons.TryGetValue(name, out var icon) ? SpriteFactory.Icon(icon.Shape, Size, icon.Color, Size) : null;
}
