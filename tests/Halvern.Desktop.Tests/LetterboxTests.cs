/*
 * Checks how Letterbox.Fit places a 1080 by 1920 screen inside a window of another size, and how
 * the resulting box maps window points back to screen points.
 */
using System.Numerics;
using Engine.Raylib;

namespace Halvern.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    [InlineData(2160, 3840, 2f, 0, 0)]
    public void The_screen_fits_the_window_centred_with_bars_on_the_spare_sides(int width, int height, float scale, float barX, float barY)
    {
        // For 1080 by 960 the height limits the scale: 960 / 1920 = 0.5, the screen is 540 wide,
        // and the spare 540 splits into bars of 270.
        var box = Letterbox.Fit(width, height, 1080, 1920);
        Assert.Equal(scale, box.Scale);
        Assert.Equal(new Vector2(barX, barY), box.Offset);
    }

    [Fact]
    public void Window_points_map_to_screen_points_with_y_up()
    {
        var box = Letterbox.Fit(1080, 960, 1080, 1920);
        Assert.Equal(new Vector2(0, 1920), box.WindowToScreen(new Vector2(270, 0)));
        Assert.Equal(new Vector2(1080, 0), box.WindowToScreen(new Vector2(810, 960)));
        Assert.Equal(new Vector2(540, 960), box.WindowToScreen(new Vector2(540, 480)));
        // A point inside the left bar is not clamped: (100 - 270) / 0.5 gives -340.
        Assert.True(box.WindowToScreen(new Vector2(100, 480)).X < 0);
    }
}
