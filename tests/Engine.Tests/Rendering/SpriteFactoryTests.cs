/*
 * These tests build sprites through SpriteFactory and judge them by sampling texture pixels,
 * sizes, pivots and bounds. Rows count from the bottom and pixel centres lie at half coordinates,
 * which the sampled positions rely on. Polygon tests ask about points in the sprite's local space
 * and go through Alpha, which turns such a point into a pixel. The test of oversized input needs a
 * TestHost because it also reads the log.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteFactoryTests
{
    [Fact]
    public void Circles_and_rings_are_anti_aliased_discs_centred_on_their_pivot()
    {
        var circle = SpriteFactory.Circle(64, Color.Red, pixelsPerUnit: 32);
        var ring = SpriteFactory.Ring(64, 8, Color.Green);

        Assert.Equal(new Vector2(2, 2), circle.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), circle.Pivot);
        Assert.Equal(Color.Red, circle.Texture.GetPixel(32, 32));
        Assert.Equal(0, circle.Texture.GetPixel(1, 1).A);
        // The centre of pixel (54, 54) is 22.5 from the middle on both axes, about 31.8 away in
        // all. That is just inside the radius of 32, so the edge covers the pixel only partly.
        Assert.InRange(circle.Texture.GetPixel(54, 54).A, 0.2f, 0.8f);
        Assert.Equal(0, ring.Texture.GetPixel(32, 32).A);
        // The centre of row 60 is 28.5 above the middle, halfway through a band that runs from
        // radius 24 to 32.
        Assert.Equal(Color.Green, ring.Texture.GetPixel(32, 60));
    }

    [Fact]
    public void Rounded_rectangles_keep_their_corners_in_the_slice_border()
    {
        var panel = SpriteFactory.RoundedRectangle(120, 60, 20, Color.White);

        Assert.Equal(new Vector4(20), panel.Border);
        Assert.Equal(0, panel.Texture.GetPixel(1, 1).A);
        // The corner arc ends at column 20, so this pixel already belongs to the straight bottom
        // edge and is fully opaque.
        Assert.Equal(1, panel.Texture.GetPixel(20, 1).A);
        Assert.Equal(1, panel.Texture.GetPixel(60, 30).A);
        Assert.Equal(1, panel.Texture.GetPixel(1, 30).A);
    }

    [Fact]
    public void A_filled_polygon_drawn_at_the_origin_covers_its_own_points()
    {
        // A U of 3 by 3 units whose notch spans x 1 to 2 above y 1. It is concave, so filling the
        // convex hull would fail the sample at (1.5, 2).
        var u = SpriteFactory.PolygonFill([new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)], Color.Blue, pixelsPerUnit: 20);

        Assert.Equal(1, Alpha(u, new Vector2(0.5f, 2)));
        Assert.Equal(1, Alpha(u, new Vector2(2.5f, 0.5f)));
        Assert.Equal(0, Alpha(u, new Vector2(1.5f, 2)));
        Assert.Equal(0, Alpha(u, new Vector2(-0.05f, 1)));
        // The 3 units take 60 pixels and the texture adds 4 more, 2 on each side. At 20 pixels per
        // unit the width is 3.2 and the left edge lies at -0.1.
        Assert.Equal(3f + (4f / 20), u.Bounds.Width, 3);
        Assert.Equal(-0.1f, u.Bounds.X, 3);
    }

    [Fact]
    public void An_outline_follows_the_edges_of_the_same_placement()
    {
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var outline = SpriteFactory.PolygonOutline(square, 0.2f, Color.White, pixelsPerUnit: 50);
        var fill = SpriteFactory.PolygonFill(square, Color.White, pixelsPerUnit: 50);

        Assert.Equal(1, Alpha(outline, new Vector2(1, 0)));
        // The 0.2 line straddles the edge, covering 0.9 to 1.1 from the centre, so 1.05 is painted
        // while 1.13 below is clear.
        Assert.Equal(1, Alpha(outline, new Vector2(0, -1.05f)));
        Assert.Equal(0, Alpha(outline, Vector2.Zero));
        Assert.Equal(0, Alpha(outline, new Vector2(1.13f, 0)));
        Assert.Equal(1, Alpha(fill, Vector2.Zero));
        Assert.Equal(outline.Bounds.Center.X, fill.Bounds.Center.X, 3);
    }

    [Fact]
    public void Oversized_and_degenerate_requests_are_logged_and_kept_safe()
    {
        using var t = new TestHost();
        // 100 units at 100 pixels per unit would need 10000 pixels, so the resolution drops while
        // the size in units stays.
        var huge = SpriteFactory.PolygonFill([new(0, 0), new(100, 0), new(0, 0.5f)], Color.White, pixelsPerUnit: 100);
        var nothing = SpriteFactory.PolygonFill([new(0, 0), new(1, 1)], Color.White);
        var clamped = SpriteFactory.RoundedRectangle(100_000, 2, 0, Color.White);

        Assert.True(huge.Texture.Width <= SpriteFactory.MaxTextureSize);
        // The 4 padding pixels are converted with the sprite's own PixelsPerUnit, because the
        // requested 100 no longer applies.
        Assert.Equal(100f, huge.Size.X - (4 / huge.PixelsPerUnit), 1);
        Assert.Equal(1, nothing.Texture.Width);
        Assert.Equal(SpriteFactory.MaxTextureSize, clamped.Texture.Width);
        Assert.True(t.Logs.Contains("[SpriteFactory]: Polygon 'Polygon' has 2 points; at least 3 are needed.", LogLevel.Error));
        Assert.True(t.Logs.Contains("[SpriteFactory]: Size 100000 of 'RoundedRectangle' is outside 1..4096; it is clamped.", LogLevel.Warning));
        Assert.Equal(1, t.Logs.Count("pixels per unit to stay within 4096 pixels.", LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_icon_paints_its_colour_inside_its_square(IconShape shape)
    {
        var color = new Color(1, 0.8f, 0.2f);
        var icon = SpriteFactory.Icon(shape, 64, color);
        var opaque = 0;
        var inColor = 0;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var p = icon.Texture.GetPixel(x, y);
                opaque += p.A > 0.99f ? 1 : 0;
                inColor += p == color ? 1 : 0;
            }
        }

        // Integer division gives bounds of 204 and 3686 opaque pixels out of 4096, which rules out
        // both an almost empty icon and a filled square.
        Assert.InRange(opaque, 64 * 64 / 20, 64 * 64 * 9 / 10);
        Assert.True(inColor > 0);
        Assert.Equal(0, icon.Texture.GetPixel(0, 63).A);
    }

    [Fact]
    public void Painting_blends_over_what_is_there()
    {
        var texture = Texture.Solid(4, 4, Color.Blue);
        var painter = new TexturePainter(texture);
        // Half-opaque red over opaque blue gives 0.5 red, 0.5 blue and alpha 0.5 + 1 * 0.5 = 1.
        // Bytes cannot hold 0.5 exactly, hence the comparison to one decimal.
        painter.FillRoundedRectangle(new Rect(0, 0, 4, 4), 0, new Color(1, 0, 0, 0.5f));

        var p = texture.GetPixel(2, 2);
        Assert.Equal(0.5f, p.R, 1);
        Assert.Equal(0.5f, p.B, 1);
        Assert.Equal(1f, p.A);
    }

    public static TheoryData<IconShape> Shapes() => new(Enum.GetValues<IconShape>());

    /// <summary>The opacity of the sprite at a point of its local space.</summary>
    private static float Alpha(Sprite sprite, Vector2 local)
    {
        // The pivot is a fraction of the rectangle. For the U above it lies at pixel 2, so local x
        // 0.5 at 20 pixels per unit lands on column 12. The rectangle's own offset is not added,
        // so the sprite must start at the texture's origin.
        var pixel = (sprite.Pivot * sprite.Rect.Size) + (local * sprite.PixelsPerUnit);
        return sprite.Texture.GetPixel((int)pixel.X, (int)pixel.Y).A;
    }
}
