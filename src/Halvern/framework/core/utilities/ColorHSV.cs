/*
 * Converts between the engine's RGBA colour and hue, saturation and value through two implicit
 * operators, so a plain assignment in either direction runs the arithmetic. Alpha passes through
 * unchanged, and no channel is clamped.
 */
using Engine.Rendering;

namespace Orlick.Utilities;

/// <summary>A colour as hue (degrees, 0 to 360), saturation, value and alpha (0 to 1); converts to and from RGBA.</summary>
public struct ColorHSV
{
    public float h;
    public float s;
    public float v;
    public float a;

    public ColorHSV(float h, float s, float v)
        : this(h, s, v, 1f)
    {
    }

    public ColorHSV(float h, float s, float v, float a)
    {
        this.h = h;
        this.s = s;
        this.v = v;
        this.a = a;
    }

    public static implicit operator Color(ColorHSV hsv) => HSVtoRGB(hsv);

    public static implicit operator ColorHSV(Color color) => RGBtoHSV(color);

    private static Color HSVtoRGB(ColorHSV c)
    {
        // Must precede the sector arithmetic: black arrives from RGBtoHSV with hue -1, which only
        // this branch makes harmless.
        if (c.s == 0)
        {
            return new Color(c.v, c.v, c.v, c.a);
        }

        var sector = c.h / 60f;
        var i = (int)MathF.Floor(sector);
        // Position within the 60-degree sector; hue 90 at full saturation and value gives sector
        // 1, f 0.5 and colour (0.5, 1, 0).
        var f = sector - i;
        var p = c.v * (1 - c.s);
        var q = c.v * (1 - (c.s * f));
        var t = c.v * (1 - (c.s * (1 - f)));
        return i switch
        {
            0 => new Color(c.v, t, p, c.a),
            1 => new Color(q, c.v, p, c.a),
            2 => new Color(p, c.v, t, c.a),
            3 => new Color(p, q, c.v, c.a),
            4 => new Color(t, p, c.v, c.a),
            _ => new Color(c.v, p, q, c.a),
        };
    }

    private static ColorHSV RGBtoHSV(Color c)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max == 0)
        {
            // Returning here avoids dividing by a zero max below; the hue of -1 lies outside the
            // usual range.
            return new ColorHSV(-1, 0, 0, c.A);
        }

        var delta = max - min;
        if (delta == 0)
        {
            // A grey has no hue; 0 keeps later arithmetic finite, and its zero saturation ignores the hue anyway.
            return new ColorHSV(0, 0, max, c.A);
        }

        float hue;
        // Exact comparison works because max is copied from a channel; on a red-green tie both
        // formulas give 60 degrees.
        if (c.R == max)
        {
            hue = (c.G - c.B) / delta;
        }
        else if (c.G == max)
        {
            hue = 2 + ((c.B - c.R) / delta);
        }
        else
        {
            hue = 4 + ((c.R - c.G) / delta);
        }

        hue *= 60;
        // Red with more blue than green lands below zero: (1, 0, 0.5) gives -30, wrapped to 330.
        if (hue < 0)
        {
            hue += 360;
        }

        return new ColorHSV(hue, delta / max, max, c.A);
    }
}
