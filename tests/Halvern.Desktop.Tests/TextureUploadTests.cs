using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Halvern.Desktop.Tests;

public class TextureUploadTests
{
    // The camera shows 20 world units of height on the 1920-pixel screen: 96 pixels a unit, (0, 0) at its centre.
    private const float PixelsPerUnit = 96f;

    [DisplayFact]
    public void An_uploaded_texture_lets_go_of_its_pixels_unless_it_keeps_them_and_is_still_drawn_without_them()
    {
        using var w = new DesktopTestWindow();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -20);
        camera.OrthographicSize = 10;
        camera.BackgroundColor = Color.Black;
        var circle = SpriteFactory.Circle(96, Color.Red);
        var kept = Texture.Solid(8, 8, Color.Green, "kept", keepPixels: true);
        Sprite(new Vector3(-2, 0, 0), circle);
        Sprite(new Vector3(2, 0, 0), new Sprite(kept, 8f));
        var text = new SceneObject("label").AddComponent<WorldText>();
        text.Transform.LocalPosition = new Vector3(0, -4, 0);
        text.Font = Font.Load(DesktopTestWindow.FontPath());
        text.FontSize = 0.9f;
        text.Text = "ab";

        w.Run(2);

        Assert.False(circle.Texture.HasPixels);
        var error = Assert.Throws<InvalidOperationException>(() => circle.Texture.GetPixel(0, 0));
        Assert.Contains("keepPixels", error.Message);
        Assert.True(kept.HasPixels);

        // The kept texture is repainted, and new glyphs are painted into the font's atlas (which keeps its
        // pixels); the released circle is still drawn from the graphics card.
        kept.Fill(Color.Blue);
        text.Text = "xyz";
        w.Run(2);
        var shot = w.Screenshot("texture-upload");
        ScreenshotAssert.Pixel(Color.Red, shot, 540 - (int)(2 * PixelsPerUnit), 960);
        ScreenshotAssert.Pixel(Color.Blue, shot, 540 + (int)(2 * PixelsPerUnit), 960);
    }

    private static void Sprite(Vector3 at, Sprite sprite)
    {
        var o = new SceneObject(sprite.Name);
        o.Transform.LocalPosition = at;
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
    }
}
