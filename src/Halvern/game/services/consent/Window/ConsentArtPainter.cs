/*
 * Paints the consent window's two images in code, so they need no image files. TryPaint picks the
 * painting by name and returns null for a name it does not know; a known name gives a new Sprite
 * over a painted texture, with the same name passed to both.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavlet;

/// <summary>The consent window's images: the company's logo (a marsh-green badge with a road) and the header's top image.</summary>
internal static class ConsentArtPainter
{
    public const string CompanyLogoName = "consent_company_logo";
    public const string TopImageName = "consent_top_image";

    public static readonly Color LogoColor = Color.FromBytes(0x2F, 0x8F, 0x5B);
    public static readonly Color TopImageColor = Color.FromBytes(0x3C, 0x7D, 0xC4);

    private const int LogoSize = 256;
    private const int TopWidth = 512;
    private const int TopHeight = 192;

    public static Sprite? TryPaint(string name) => name switch
    {
        CompanyLogoName => Logo(),
        TopImageName => TopImage(),
        _ => null,
    };

    private static Sprite Logo()
    {
        return new Sprite(Texture.Painted(LogoSize, LogoSize, CompanyLogoName, static painter =>
        {
            var centre = new Vector2(LogoSize / 2f);
            // The radius is 128 - 2 = 126, which leaves a 2-pixel margin inside the 256-pixel
            // texture.
            painter.FillCircle(centre, LogoSize / 2f - 2, LogoColor);
            painter.FillRing(centre, LogoSize / 2f - 18, 10, Color.White);
            Vector2[] road = [new(70, 70), new(128, 150), new(186, 96)];
            painter.StrokePolyline(road, 22, Color.FromBytes(0xF4, 0xC4, 0x3A), closed: false);
        }), 100f, CompanyLogoName);
    }

    private static Sprite TopImage()
    {
        return new Sprite(Texture.Painted(TopWidth, TopHeight, TopImageName, static painter =>
        {
            painter.FillRoundedRectangle(new Rect(0, 0, TopWidth, TopHeight), 32, TopImageColor);
            // The first five points draw the skyline from the left edge to the right; the last two
            // run back along y = 0 to close the shape.
            Vector2[] hills = [new(0, 40), new(140, 110), new(260, 70), new(400, 130), new(512, 80), new(512, 0), new(0, 0)];
            painter.FillPolygon(hills, LogoColor);
        }), 100f, TopImageName);
    }
}
