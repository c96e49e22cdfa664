/*
 * Picks a reward icon by its exact name and gives null for any other. Most names become one of the
 * engine's icon shapes in a set colour, while the three chests are painted here by one method and
 * differ just in body colour. A new name needs its own case in the switch.
 */
using Engine;
using Engine.Rendering;

namespace Halvern.Configs;

/// <summary>
/// Draws the reward icons the gifts name: "icon_money", "icon_crystals", "icon_keys", "icon_skip_it",
/// "icon_slot_tickets", "icon_experience", "icon_mission_points", "icon_booster", "icon_speed_up",
/// "icon_car_spawn_booster", "icon_race_point" and the chests "icon_chest_mini", "icon_chest_medium", "icon_chest_big".
/// </summary>
internal static class GiftIconPainter
{
    /// <summary>
    /// The chest's coordinates are laid out for 64 pixels and do not scale with this value.
    /// </summary>
    private const int Size = 64;

    private static readonly Color Money = Color.FromBytes(0xF6, 0xC3, 0x2E);
    private static readonly Color Crystals = Color.FromBytes(0xC0, 0x5C, 0xF2);
    private static readonly Color Keys = Color.FromBytes(0xF2, 0x8C, 0x28);
    /// <summary>
    /// Skip-its and slot tickets share the ticket shape, so this colour and the next are what tells
    /// them apart.
    /// </summary>
    private static readonly Color SkipIts = Color.FromBytes(0x3F, 0xB7, 0xF0);
    private static readonly Color Tickets = Color.FromBytes(0xF2, 0x5C, 0x8C);
    private static readonly Color Experience = Color.FromBytes(0x5D, 0xD3, 0x5B);
    private static readonly Color Boost = Color.FromBytes(0xFF, 0xA6, 0x1F);
    private static readonly Color RacePoint = Color.FromBytes(0xFF, 0xD2, 0x3F);
    private static readonly Color Band = Color.FromBytes(0xF6, 0xC3, 0x2E);

    /// <summary>The drawn icon, or null when the name is none of these.</summary>
    public static Sprite? TryPaint(string name) => name switch
    {
        "icon_money" => SpriteFactory.Icon(IconShape.Coin, Size, Money),
        "icon_crystals" => SpriteFactory.Icon(IconShape.Crystal, Size, Crystals),
        "icon_keys" => SpriteFactory.Icon(IconShape.Key, Size, Keys),
        "icon_skip_it" => SpriteFactory.Icon(IconShape.Ticket, Size, SkipIts),
        "icon_slot_tickets" => SpriteFactory.Icon(IconShape.Ticket, Size, Tickets),
        "icon_experience" => SpriteFactory.Icon(IconShape.Star, Size, Experience),
        "icon_mission_points" => SpriteFactory.Icon(IconShape.Check, Size, Experience),
        "icon_booster" or "icon_speed_up" => SpriteFactory.Icon(IconShape.Lightning, Size, Boost),
        "icon_car_spawn_booster" => SpriteFactory.Icon(IconShape.Car, Size, Boost),
        "icon_race_point" => SpriteFactory.Icon(IconShape.Star, Size, RacePoint),
        "icon_chest_mini" => Chest(name, Color.FromBytes(0x9C, 0x6B, 0x3E)),
        "icon_chest_medium" => Chest(name, Color.FromBytes(0x4F, 0x8F, 0xD9)),
        "icon_chest_big" => Chest(name, Color.FromBytes(0xA8, 0x4F, 0xD9)),
        _ => null,
    };

    /// <summary>A box with a lid, a band across both and a lock.</summary>
    private static Sprite Chest(string name, Color body)
    {
        // The painter is used directly here, so this method must also report the change and wrap
        // the texture itself.
        var painter = new TexturePainter(new Texture(Size, Size, name));
        painter.FillRoundedRectangle(new Rect(6f, 6f, 52f, 32f), 5f, body);
        painter.FillRoundedRectangle(new Rect(4f, 36f, 56f, 20f), 8f, Color.Lerp(body, Color.White, 0.25f));
        // Runs from y 6 to 56, over box and lid together, so it has to follow both.
        painter.FillRoundedRectangle(new Rect(26f, 6f, 12f, 50f), 2f, Band);
        // Sits across the seam, where the lid's lower edge at y 36 overlaps the box top at 38.
        painter.FillRoundedRectangle(new Rect(27f, 28f, 10f, 12f), 3f, Color.Lerp(Band, Color.Black, 0.4f));
        // Comes after the last fill, so that the reported change covers the whole picture.
        painter.Target.MarkChanged();
        // Size serves as the pixels per unit, which makes the chest one world unit wide.
        return new Sprite(painter.Target, Size, name);
    }
}
