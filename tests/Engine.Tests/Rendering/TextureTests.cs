/*
 * These tests fix how a Texture stores its pixels, how a Sprite derives its coordinates from one,
 * and how long pixels stay in memory. Pixels may be filled at once or painted by a callback on
 * first need. After ReleasePixelsAfterUpload succeeds, reading or changing them throws. The tests
 * call that method directly, so no renderer or host takes part.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_are_stored_bottom_row_first_and_changes_bump_the_version()
    {
        var texture = new Texture(3, 2);
        var version = texture.Version;
        texture.SetPixel(2, 1, Color.Red);
        texture.MarkChanged();
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        // Row 1 times width 3 plus column 2 is pixel 5, and at four bytes a pixel its red byte
        // sits at index 20.
        Assert.Equal(255, texture.Pixels[((1 * 3) + 2) * 4]);
        Assert.True(texture.Version > version);

        texture.Fill(Color.Blue);
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        // Width 3 allows columns 0 to 2, so column 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
    }

    [Fact]
    public void An_alpha_texture_keeps_a_byte_a_pixel_and_reads_as_white_with_that_alpha()
    {
        var texture = new Texture(3, 2, "glyphs", format: TextureFormat.Alpha);
        Assert.Equal((TextureFormat.Alpha, 1, 6), (texture.Format, texture.PixelSize, texture.Pixels.Length));
        Assert.Equal(new Color(1, 1, 1, 0), texture.GetPixel(0, 0));

        texture.SetPixel(2, 1, new Color(0.2f, 0.4f, 0.6f, 1));
        // With one byte a pixel the index is simply 5, and the byte holds the alpha. The colour
        // passed in is dropped, which is why the pixel reads back as white.
        Assert.Equal(255, texture.Pixels[(1 * 3) + 2]);
        Assert.Equal(Color.White, texture.GetPixel(2, 1));
        // Alpha 51 of 255 must reach all six bytes, and the black it came with must read back as
        // white.
        texture.Fill(Color.FromBytes(0, 0, 0, 51));
        Assert.Equal(Color.FromBytes(255, 255, 255, 51), texture.GetPixel(0, 1));
        Assert.All(texture.Pixels, b => Assert.Equal(51, b));

        // The painter refuses such a texture when it is constructed, before anything can be drawn.
        var error = Assert.Throws<ArgumentException>(() => new TexturePainter(texture));
        Assert.StartsWith("Texture 'glyphs' holds alpha alone", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sprite_maps_its_pixel_rectangle_to_texture_coordinates_and_world_bounds()
    {
        var texture = new Texture(200, 100);
        // On a 200 by 100 texture the rectangle starts at 50/200 and 20/100. At 50 pixels per unit
        // it measures 2 by 0.8 units, and the bottom-centre pivot puts the bounds at x -1 and y 0.
        var sprite = new Sprite(texture, new Rect(50, 20, 100, 40), new Vector2(0.5f, 0f), 50f, new Vector4(4, 4, 4, 4));
        Assert.Equal(new Rect(0.25f, 0.2f, 0.5f, 0.4f), sprite.UvRect);
        Assert.Equal(new Vector2(2f, 0.8f), sprite.Size);
        Assert.Equal(new Rect(-1f, 0f, 2f, 0.8f), sprite.Bounds);
        Assert.True(sprite.HasBorder);

        var whole = new Sprite(texture);
        Assert.Equal(new Rect(0, 0, 1, 1), whole.UvRect);
        Assert.Equal(100f, whole.PixelsPerUnit);
        // Starting at 150 with width 100 would end at 250, past the texture's 200 columns.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(150, 0, 100, 10), Vector2.Zero));
    }

    [Fact]
    public void Once_uploaded_a_texture_lets_go_of_its_pixels_unless_it_keeps_them()
    {
        var released = Texture.Solid(4, 4, Color.Red, "icon");
        var kept = Texture.Solid(4, 4, Color.Red, "atlas", keepPixels: true);
        var target = Texture.CreateRenderTarget(4, 4, "target");

        // The result tells whether the pixels were let go: true for a plain texture, false for one
        // created with keepPixels and for a render target.
        Assert.True(released.ReleasePixelsAfterUpload());
        Assert.False(kept.ReleasePixelsAfterUpload());
        Assert.False(target.ReleasePixelsAfterUpload());

        Assert.False(released.HasPixels);
        var error = Assert.Throws<InvalidOperationException>(() => released.GetPixel(0, 0));
        Assert.Equal("Texture 'icon' let go of its pixels once it was uploaded; create it with keepPixels to read or repaint it later.", error.Message);
        Assert.Throws<InvalidOperationException>(() => released.Fill(Color.Blue));
        Assert.Throws<InvalidOperationException>(released.MarkChanged);

        kept.SetPixel(1, 1, Color.Blue);
        kept.MarkChanged();
        Assert.Equal(Color.Blue, kept.GetPixel(1, 1));
        Assert.True(target.HasPixels);
    }

    [Fact]
    public void A_painted_texture_is_painted_once_when_its_pixels_are_first_needed_and_lets_them_go_after_upload()
    {
        var paints = 0;
        // The counter shows when the callback runs. It must stay at zero after creation and at one
        // after repeated reads.
        var texture = Texture.Painted(4, 2, "late", p =>
        {
            paints++;
            p.Target.SetPixel(1, 1, Color.Red);
        });
        Assert.Equal(0, paints);
        // HasPixels is already true before any pixel has been read, so it does not mean that
        // painting has happened.
        Assert.True(texture.HasPixels);
        Assert.Equal((4, 2, TextureFormat.Rgba), (texture.Width, texture.Height, texture.Format));

        Assert.Equal(Color.Red, texture.GetPixel(1, 1));
        // Pixels the callback leaves alone are transparent black.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), texture.GetPixel(0, 0));
        Assert.Equal(4 * 2 * Texture.BytesPerPixel, texture.Pixels.Length);
        Assert.Equal(1, paints);

        Assert.True(texture.ReleasePixelsAfterUpload());
        Assert.False(texture.HasPixels);
        // A released texture throws instead of running its callback again, so the count stays at
        // one.
        Assert.Throws<InvalidOperationException>(() => texture.GetPixel(1, 1));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void The_factory_paints_its_images_only_when_they_are_first_needed()
    {
        var icon = SpriteFactory.Icon(IconShape.Star, 32, Color.White);
        var circle = SpriteFactory.Circle(16, Color.White);
        Assert.True(icon.Texture.HasPixels);
        // The icon gives up its pixels without GetPixel having been called on it, while the circle
        // below is read first.
        Assert.True(icon.Texture.ReleasePixelsAfterUpload());
        Assert.False(icon.Texture.HasPixels);

        // Painted on first read, with its colour in the middle and clear corners.
        Assert.Equal(Color.White, circle.Texture.GetPixel(8, 8));
        Assert.Equal(0f, circle.Texture.GetPixel(0, 0).A);
    }
}
