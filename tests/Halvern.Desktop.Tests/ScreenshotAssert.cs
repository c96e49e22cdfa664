/*
 * Compares one screenshot pixel with an expected colour and reports both as hex when they differ;
 * alpha is not compared.
 */
using Engine.Rendering;

namespace Halvern.Desktop.Tests;

/// <summary>Checks on screenshot pixels, with room for filtering and rounding.</summary>
internal static class ScreenshotAssert
{
    public static void Pixel(Color expected, Texture shot, int x, int y)
    {
        var actual = shot.GetPixel(x, y);
        // Each channel may be off by less than 0.05, about 12 steps of 255.
        var close = MathF.Abs(actual.R - expected.R) < 0.05f && MathF.Abs(actual.G - expected.G) < 0.05f && MathF.Abs(actual.B - expected.B) < 0.05f;
        Assert.True(close, $"pixel ({x}, {y}) is {actual.ToHex()}, expected {expected.ToHex()}");
    }

    public static void Pixel(Color expected, Texture shot, (int X, int Y) at) => Pixel(expected, shot, at.X, at.Y);
}
