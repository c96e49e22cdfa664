/*
 * Checks the implicit conversions between Color and ColorHSV, each direction against a table and
 * both together in a round trip. Hue is in degrees, the other channels run from 0 to 1, and alpha
 * has to pass through unchanged.
 */
using Engine.Rendering;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Core.Utilities;

public sealed class ColorHSVTests
{
    /// <summary>
    /// Hue is not wrapped: 360 and -60 both expect (1, 0, 1), while 0 expects red. At zero
    /// saturation the hue has no effect, so 77 gives plain grey.
    /// </summary>
    public static TheoryData<float, float, float, Color> HsvToRgb => new()
    {
        { 0, 1, 1, new Color(1, 0, 0) },
        { 120, 1, 1, new Color(0, 1, 0) },
        { 240, 1, 1, new Color(0, 0, 1) },
        { 60, 1, 1, new Color(1, 1, 0) },
        { 180, 0.5f, 1, new Color(0.5f, 1, 1) },
        { 300, 1, 0.5f, new Color(0.5f, 0, 0.5f) },
        { 360, 1, 1, new Color(1, 0, 1) },
        { -60, 1, 1, new Color(1, 0, 1) },
        { 77, 0, 0.25f, new Color(0.25f, 0.25f, 0.25f) },
    };

    /// <summary>
    /// Black has hue -1 but other greys have hue 0. For (1, 0, 0.5) red is largest, so the hue is
    /// 60 * (0 - 0.5) = -30, moved up by 360 to 330.
    /// </summary>
    public static TheoryData<Color, float, float, float> RgbToHsv => new()
    {
        { new Color(1, 0, 0), 0, 1, 1 },
        { new Color(0, 1, 0), 120, 1, 1 },
        { new Color(0, 0, 1), 240, 1, 1 },
        { new Color(1, 0, 0.5f), 330, 1, 1 },
        { new Color(0.5f, 0.25f, 0.5f), 300, 0.5f, 0.5f },
        { new Color(0, 0, 0), -1, 0, 0 },
        { new Color(0.4f, 0.4f, 0.4f), 0, 0, 0.4f },
    };

    [Theory]
    [MemberData(nameof(HsvToRgb))]
    public void Converts_to_rgba(float h, float s, float v, Color expected)
    {
        Color actual = new ColorHSV(h, s, v, 0.3f);
        AssertClose(expected.WithAlpha(0.3f), actual);
        Assert.Equal(1f, ((Color)new ColorHSV(h, s, v)).A);
    }

    [Theory]
    [MemberData(nameof(RgbToHsv))]
    public void Converts_from_rgba(Color color, float h, float s, float v)
    {
        ColorHSV hsv = color.WithAlpha(0.6f);
        Assert.Equal(h, hsv.h, 3);
        Assert.Equal(s, hsv.s, 4);
        Assert.Equal(v, hsv.v, 4);
        Assert.Equal(0.6f, hsv.a);
    }

    [Fact]
    public void A_colour_survives_the_round_trip()
    {
        var color = new Color(0.2f, 0.7f, 0.4f, 0.9f);
        // The cast makes a ColorHSV and the Color parameter converts it back, so both conversions
        // run.
        AssertClose(color, (ColorHSV)color);
    }

    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }
}
