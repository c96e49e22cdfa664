using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using Halvern.UI;

namespace Halvern.Scenes;

/// <summary>
/// Fits a continent's camera to the gameplay HUD on this screen, with the banner showing at the bottom: the
/// bounds reach far enough past the land that every unlock plate can be panned clear of the HUD's top regions
/// and above the bottom bar, at every zoom that the bounds still hold; and the default zoom shows every city of
/// the start area, around its unlock point, in the view that the HUD leaves free of its top regions, its bar
/// and the lowest row of its side columns.
/// </summary>
/// <param name="Top">The share of the screen's height, from its top, under the HUD's top regions.</param>
/// <param name="Bottom">The share, from its foot, under the bottom bar and the banner strip.</param>
/// <param name="Foot">The share, from its foot, under the bar, the banner strip and the side columns' lowest row.</param>
/// <param name="Side">The share of the screen's width, at either edge, inside the HUD's margin.</param>
/// <param name="Aspect">The screen's width over its height, as the map camera's.</param>
internal readonly record struct MapFraming(float Top, float Bottom, float Foot, float Side, float Aspect)
{
    /// <summary>How far the unlock widgets reach below their point (the timer's skip button under its plate) and above it, in world units.</summary>
    public const float PLATE_BELOW = 1.45f;
    public const float PLATE_ABOVE = 0.45f;

    /// <summary>Room kept around a city's centre for its circle and its name.</summary>
    public const float CITY_RADIUS = 0.75f;

    private const int PADDING_ROUNDS = 8;

    /// <summary>The HUD's shares of the host's screen: its safe area, the HUD's reserves in canvas units and the banner's strip.</summary>
    public static MapFraming For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var device = host.Device;
        float width = Math.Max(1, device.ScreenWidth), height = Math.Max(1, device.ScreenHeight);
        var safe = device.SafeArea;
        var unitShare = new CanvasScaler().ScaleFor(width, height) / height;
        var banner = GameServices.IsInstalled ? UISafeArea.BannerShare(null, (int)height) : 0f;
        var foot = Math.Max(safe.Y / height, banner);
        return new MapFraming(
            ((height - safe.YMax) / height) + (HudLayout.TOP_RESERVE * unitShare),
            foot + (HudLayout.BOTTOM_RESERVE * unitShare),
            foot + (HudLayout.FOOT_RESERVE * unitShare),
            Math.Max(safe.X, width - safe.XMax) / width + (HudLayout.MARGIN * unitShare * height / width),
            width / height);
    }

    /// <summary>
    /// The authored bounds grown at the bottom and the top until, with the camera against either edge, the
    /// lowest plate stands above the bar and the highest below the top regions, at every zoom up to
    /// <paramref name="maxZoom"/> or to where the view no longer fits the bounds.
    /// </summary>
    public Rect Bounds(Rect authored, IReadOnlyList<Vector2> plates, float maxZoom)
    {
        if (plates.Count == 0 || Top + Bottom >= 1f)
        {
            return authored;
        }

        var lowest = plates.Min(static p => p.Y) - PLATE_BELOW;
        var highest = plates.Max(static p => p.Y) + PLATE_ABOVE;
        float below = 0, above = 0;
        for (var i = 0; i < PADDING_ROUNDS; i++)
        {
            var size = Math.Min(maxZoom, (authored.Height + below + above) / 2);
            below = Math.Max(0, (2 * size * Bottom) - (lowest - authored.Y));
            above = Math.Max(0, (2 * size * Top) - (authored.YMax - highest));
        }

        return new Rect(authored.X, authored.Y - below, authored.Width, authored.Height + below + above);
    }

    /// <summary>
    /// The closest zoom, not closer than <paramref name="authored"/> and within <paramref name="limits"/>, at which
    /// every city stands in the free view with the camera on <paramref name="target"/>; where the free view holds
    /// no room on a side of the target, that side is not fitted.
    /// </summary>
    public float DefaultZoom(float authored, Vector2 target, IEnumerable<Vector2> cities, Vector2 limits)
    {
        var zoom = authored;
        float left = 0.5f - Side, bottom = 0.5f - Foot, top = 0.5f - Top;
        foreach (var city in cities)
        {
            var d = city - target;
            if (left > 0)
            {
                zoom = Math.Max(zoom, (MathF.Abs(d.X) + CITY_RADIUS) / (2 * Aspect * left));
            }

            var room = d.Y > 0 ? top : bottom;
            if (room > 0)
            {
                zoom = Math.Max(zoom, (MathF.Abs(d.Y) + CITY_RADIUS) / (2 * room));
            }
        }

        // Limits that hold no zoom (a damaged file) are the camera's to refuse; they do not move the zoom.
        return limits.X > 0 && limits.Y >= limits.X ? Math.Clamp(zoom, limits.X, limits.Y) : zoom;
    }
}
