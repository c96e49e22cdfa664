/*
 * Paints a fixed map picture on every frame, laid out in units of which 1080 span the window's
 * width. Attach loads the font, makes the water the host's background colour and registers Draw
 * for the draw phase. Draw then paints land, roads, cities and title in that order, so that the
 * later shapes lie over the earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Halvern.Desktop;

/// <summary>
/// What the window shows until the game itself is started from here: the map's water, three cities
/// joined by roads, and the title.
/// </summary>
public sealed class TitleCard
{
    private static readonly Color Water = Color.FromBytes(0x3A, 0x7C, 0xA5);
    private static readonly Color Land = Color.FromBytes(0x8C, 0xC0, 0x5A);
    private static readonly Color Road = Color.FromBytes(0xF4, 0xE3, 0xB1);
    private static readonly Color City = Color.FromBytes(0xE0, 0x5D, 0x3A);
    private static readonly Vector2[] Cities = [new(300, 1150), new(780, 1000), new(560, 640)];
    private static readonly Vector2[] Island = [new(140, 1300), new(540, 1420), new(960, 1180), new(900, 560), new(520, 420), new(160, 700)];
    /// <summary>
    /// A fan around corner 0, which fits only while the outline stays convex; another corner needs
    /// three more indices.
    /// </summary>
    private static readonly int[] IslandTriangles = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];

    private readonly GameHost _host;
    private readonly Font? _title;

    private TitleCard(GameHost host, Font? title)
    {
        _host = host;
        _title = title;
    }

    /// <summary>Starts drawing the card on the host's screen every frame.</summary>
    public static TitleCard Attach(GameHost host, string fontPath)
    {
        var card = new TitleCard(host, Font.TryLoad(fontPath));
        host.BackgroundColor = Water;
        host.AddPhaseHandler(FramePhase.Draw, card.Draw);
        return card;
    }

    private void Draw()
    {
        var r = _host.Renderer;
        // A window 540 pixels wide gives 0.5, for heights as well.
        var scale = r.Width / 1080f;
        r.SetView(Matrix4x4.CreateScale(scale));
        r.DrawTriangles(null, Island, [], [], IslandTriangles, Matrix4x4.Identity, Land);
        for (var i = 0; i < Cities.Length; i++)
        {
            // The remainder closes the ring: with three cities, i = 2 joins city 2 to city 0.
            r.DrawLine(Cities[i], Cities[(i + 1) % Cities.Length], 18, Road);
        }

        foreach (var city in Cities)
        {
            // Scale comes first in the product, so the city's position is not multiplied by 56.
            r.DrawQuad(null, new Rect(0, 0, 1, 1), Matrix4x4.CreateScale(56) * Matrix4x4.CreateTranslation(city.X, city.Y, 0), City);
        }

        // Without a loaded font the card is drawn untitled.
        if (_title != null)
        {
            const float Size = 120;
            var width = _title.MeasureWidth("Dunmarsh", Size);
            _title.DrawText(r, "Dunmarsh", new Vector2((1080 - width) / 2, 1640), Size, Color.White);
        }
    }
}
