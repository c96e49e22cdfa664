/*
 * Keeps all texels in one flat array of halves; reads and writes share one bounds-checked index
 * calculation, so both agree on the layout.
 */
using System.Numerics;

namespace Tollbrook.Utilities;

/// <summary>A texture of half-precision RGBA texels kept in main memory, cleared to transparent black.</summary>
public sealed class HalfTexture
{
    private readonly Half[] _texels;

    public HalfTexture(int width, int height, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _texels = new Half[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four values (r, g, b, a) per texel, row by row from y = 0.</summary>
    public ReadOnlySpan<Half> Texels => _texels;

    public Vector4 GetTexel(int x, int y)
    {
        var i = Index(x, y);
        return new Vector4((float)_texels[i], (float)_texels[i + 1], (float)_texels[i + 2], (float)_texels[i + 3]);
    }

    public void SetTexel(int x, int y, Vector4 value)
    {
        var i = Index(x, y);
        // Narrowing rounds each channel, so GetTexel may return another value: 2049 reads back as
        // 2048, 70000 as infinity.
        _texels[i] = (Half)value.X;
        _texels[i + 1] = (Half)value.Y;
        _texels[i + 2] = (Half)value.Z;
        _texels[i + 3] = (Half)value.W;
    }

    private int Index(int x, int y)
    {
        // A negative coordinate becomes huge as uint, so one comparison covers both ends.
        // Unchecked, (8, 0) at width 8 would land on (0, 1).
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texel ({x}, {y}) is outside a {Width}x{Height} texture.");
        }

        // At width 8, texel (3, 2) starts at (16 + 3) × 4 = 76.
        return ((y * Width) + x) * 4;
    }
}
