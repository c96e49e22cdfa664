using System.Numerics;
using Engine.Scenes;

namespace Halvern.UI;

/// <summary>
/// The one layout of the gameplay HUD, in the units of the 1080-unit-wide canvas. Every HUD screen's root is kept
/// by <see cref="UISafeArea"/> inside the device's safe area and clear of the banner strip while the banner shows,
/// and each screen places its widgets into the named regions of its root:
/// the counters strip across the top, the level panel under it at the left and the right-hand buttons at the
/// right, the side columns down both edges and the bottom bar. The regions never overlap, so widgets kept
/// inside their regions never do, whichever of them show.
/// </summary>
public static class HudLayout
{
    /// <summary>Between the safe area's edges and the regions.</summary>
    public const float MARGIN = 24f;

    /// <summary>Between regions, and between the widgets of a region.</summary>
    public const float GAP = 16f;

    public const float COUNTERS_HEIGHT = 90f;

    /// <summary>The level badge and the continents button beside it.</summary>
    public const float LEVEL_WIDTH = 640f;

    public const float LEVEL_HEIGHT = 110f;

    /// <summary>The active-cities badge with the settings button under it.</summary>
    public const float RIGHT_BUTTONS_WIDTH = 300f;

    public const float RIGHT_BUTTONS_HEIGHT = 166f;

    /// <summary>As wide as the mini missions at the left column's top; its side widgets take <see cref="SIDE_WIDTH"/> of it.</summary>
    public const float LEFT_COLUMN_WIDTH = 420f;

    /// <summary>The width of either column's side widgets, and of the right column.</summary>
    public const float SIDE_WIDTH = 180f;

    /// <summary>The height of a side widget's slot.</summary>
    public const float SIDE_SLOT = 150f;

    /// <summary>The income booster's disc at the right column's foot.</summary>
    public const float BOOSTER_SIZE = SIDE_WIDTH;

    public const float BAR_HEIGHT = 190f;

    /// <summary>From the safe area's top down to the level panel and the right-hand buttons.</summary>
    public const float UNDER_COUNTERS = MARGIN + COUNTERS_HEIGHT + GAP;

    /// <summary>From the safe area's top down to where the map shows clear of every top region.</summary>
    public const float TOP_RESERVE = UNDER_COUNTERS + RIGHT_BUTTONS_HEIGHT + GAP;

    /// <summary>From the safe area's foot up to where the map shows clear of the bottom bar.</summary>
    public const float BOTTOM_RESERVE = BAR_HEIGHT + GAP;

    /// <summary>From the safe area's foot up to where the map shows clear of the bar and of the lowest row of side widgets.</summary>
    public const float FOOT_RESERVE = BOTTOM_RESERVE + BOOSTER_SIZE + GAP;

    /// <summary>
    /// Where a popup's card stands from the middle of its screen: in the middle of the room the counters strip
    /// leaves under it, as the counters stay in sight over the popups.
    /// </summary>
    public static readonly Vector2 PopupCentre = new(0, -UNDER_COUNTERS / 2);

    /// <summary>The rectangle of <paramref name="region"/> in a HUD screen's root, to place that region's widgets in.</summary>
    public static RectTransform Region(RectTransform root, HudRegion region)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rect = SceneObject.CreateUI(region.ToString(), root).RectTransform!;
        var (anchorMin, anchorMax, offsetMin, offsetMax) = Spec(region);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    private static (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax) Spec(HudRegion region) => region switch
    {
        HudRegion.CountersStrip => (new(0, 1), new(1, 1), new(MARGIN, -(MARGIN + COUNTERS_HEIGHT)), new(-MARGIN, -MARGIN)),
        HudRegion.LevelPanel => (new(0, 1), new(0, 1), new(MARGIN, -(UNDER_COUNTERS + LEVEL_HEIGHT)), new(MARGIN + LEVEL_WIDTH, -UNDER_COUNTERS)),
        HudRegion.RightButtons => (new(1, 1), new(1, 1), new(-(MARGIN + RIGHT_BUTTONS_WIDTH), -(UNDER_COUNTERS + RIGHT_BUTTONS_HEIGHT)), new(-MARGIN, -UNDER_COUNTERS)),
        HudRegion.LeftColumn => (new(0, 0), new(0, 1), new(MARGIN, BOTTOM_RESERVE), new(MARGIN + LEFT_COLUMN_WIDTH, -(UNDER_COUNTERS + LEVEL_HEIGHT + GAP))),
        HudRegion.RightColumn => (new(1, 0), new(1, 1), new(-(MARGIN + SIDE_WIDTH), BOTTOM_RESERVE), new(-MARGIN, -TOP_RESERVE)),
        HudRegion.BottomBar => (new(0, 0), new(1, 0), Vector2.Zero, new(0, BAR_HEIGHT)),
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, null),
    };
}
