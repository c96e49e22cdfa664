/*
 * Paints one icon by layering filled shapes and strokes through a TexturePainter, with every
 * coordinate given as a fraction of the icon's edge and scaled by the size in pixels. The order of
 * calls within a case matters, since later shapes go over earlier ones. Three tones come from the
 * single colour passed in: the colour itself, a darker one for details and a lighter one for
 * highlights.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The drawings of <see cref="IconShape"/>, laid out on a unit square scaled to the icon's size.</summary>
internal static class IconPainter
{
    public static void Paint(TexturePainter painter, IconShape shape, int size, Color color)
    {
        var dark = new Color(color.R * 0.65f, color.G * 0.65f, color.B * 0.65f, color.A);
        // The blend moves alpha towards white's as well, so the caller's alpha is put back; a
        // channel of 0.2 becomes 0.2 + 0.8 × 0.45 = 0.56.
        var light = Color.Lerp(color, Color.White, 0.45f).WithAlpha(color.A);
        Vector2 P(float x, float y) => new(x * size, y * size);
        // Takes two opposite corners and turns them into position and size: (0.45, 0.3) to (0.55,
        // 0.7) at size 100 gives x 45, y 30, width 10, height 40.
        Rect R(float x0, float y0, float x1, float y1) => new(x0 * size, y0 * size, (x1 - x0) * size, (y1 - y0) * size);
        void Poly(Color c, params Vector2[] points) => painter.FillPolygon(points, c);

        switch (shape)
        {
            case IconShape.Coin:
                painter.FillCircle(P(0.5f, 0.5f), 0.46f * size, color);
                painter.FillRing(P(0.5f, 0.5f), 0.36f * size, 0.06f * size, dark);
                painter.FillRoundedRectangle(R(0.45f, 0.3f, 0.55f, 0.7f), 0.04f * size, dark);
                break;
            case IconShape.Crystal:
                // The whole outline goes first; the light and dark facets then cover parts of it
                // and reuse its corners, so moving a corner means changing it in each polygon.
                Poly(color, P(0.5f, 0.95f), P(0.9f, 0.62f), P(0.5f, 0.05f), P(0.1f, 0.62f));
                Poly(light, P(0.5f, 0.95f), P(0.9f, 0.62f), P(0.1f, 0.62f));
                Poly(dark, P(0.5f, 0.05f), P(0.9f, 0.62f), P(0.62f, 0.62f));
                break;
            case IconShape.Key:
                painter.FillRing(P(0.3f, 0.6f), 0.22f * size, 0.09f * size, color);
                painter.FillRoundedRectangle(R(0.46f, 0.54f, 0.94f, 0.66f), 0.03f * size, color);
                painter.FillRoundedRectangle(R(0.72f, 0.38f, 0.8f, 0.56f), 0.02f * size, color);
                painter.FillRoundedRectangle(R(0.85f, 0.42f, 0.93f, 0.56f), 0.02f * size, color);
                break;
            case IconShape.Ticket:
                painter.FillRoundedRectangle(R(0.06f, 0.25f, 0.94f, 0.75f), 0.08f * size, color);
                for (var i = 0; i < 4; i++)
                {
                    // Four marks start at 0.31, 0.425, 0.54 and 0.655, and the last ends at 0.725,
                    // inside the body's edge at 0.75.
                    var y = 0.31f + (i * 0.115f);
                    painter.FillRoundedRectangle(R(0.66f, y, 0.7f, y + 0.07f), 0.01f * size, dark);
                }

                painter.FillRoundedRectangle(R(0.16f, 0.4f, 0.56f, 0.6f), 0.04f * size, light);
                break;
            case IconShape.Star:
                var star = new Vector2[10];
                for (var i = 0; i < star.Length; i++)
                {
                    // Ten corners 36° apart from 90°, alternating between radius 0.48 (even, the
                    // points) and 0.2 (odd, the notches), which makes five points.
                    var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
                    var r = i % 2 == 0 ? 0.48f : 0.2f;
                    star[i] = P(0.5f + (r * MathF.Cos(angle)), 0.47f + (r * MathF.Sin(angle)));
                }

                painter.FillPolygon(star, color);
                break;
            case IconShape.Lightning:
                Poly(color, P(0.62f, 0.96f), P(0.18f, 0.44f), P(0.46f, 0.44f), P(0.36f, 0.04f), P(0.82f, 0.58f), P(0.54f, 0.58f));
                break;
            case IconShape.Lock:
                // The ring comes before the body so that the body, reaching up to 0.56, hides its
                // lower part and leaves a shackle.
                painter.FillRing(P(0.5f, 0.58f), 0.24f * size, 0.08f * size, dark);
                painter.FillRoundedRectangle(R(0.18f, 0.06f, 0.82f, 0.56f), 0.08f * size, color);
                painter.FillCircle(P(0.5f, 0.34f), 0.07f * size, dark);
                break;
            case IconShape.Cross:
                painter.StrokePolyline([P(0.2f, 0.2f), P(0.8f, 0.8f)], 0.16f * size, color, closed: false);
                painter.StrokePolyline([P(0.2f, 0.8f), P(0.8f, 0.2f)], 0.16f * size, color, closed: false);
                break;
            case IconShape.Check:
                painter.StrokePolyline([P(0.14f, 0.52f), P(0.4f, 0.26f), P(0.86f, 0.76f)], 0.14f * size, color, closed: false);
                break;
            case IconShape.Car:
                painter.FillRoundedRectangle(R(0.04f, 0.28f, 0.96f, 0.72f), 0.12f * size, color);
                painter.FillRoundedRectangle(R(0.2f, 0.34f, 0.38f, 0.66f), 0.05f * size, dark);
                painter.FillRoundedRectangle(R(0.68f, 0.36f, 0.8f, 0.64f), 0.04f * size, dark);
                break;
            case IconShape.Plane:
                // Wings and tail lie under the fuselage painted last; their tips sit at larger x
                // than their leading roots, swept back from a nose at small x.
                Poly(dark, P(0.34f, 0.5f), P(0.58f, 0.96f), P(0.7f, 0.96f), P(0.62f, 0.5f), P(0.7f, 0.04f), P(0.58f, 0.04f));
                Poly(dark, P(0.8f, 0.5f), P(0.9f, 0.76f), P(0.96f, 0.76f), P(0.94f, 0.5f), P(0.96f, 0.24f), P(0.9f, 0.24f));
                painter.FillRoundedRectangle(R(0.04f, 0.42f, 0.96f, 0.58f), 0.08f * size, color);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }
}
