using System.Globalization;
using System.Numerics;
using Engine;

namespace Orlick.Utilities;

/// <summary>An integer two-dimensional vector: grid cells, sizes and offsets.</summary>
public struct Int2 : IEquatable<Int2>
{
    public static readonly Int2 zero = new(0, 0);
    public static readonly Int2 left = new(-1, 0);
    public static readonly Int2 right = new(1, 0);
    public static readonly Int2 up = new(0, 1);
    public static readonly Int2 down = new(0, -1);
    public static readonly Int2 one = new(1, 1);

    public int x;
    public int y;

    public Int2(int _x, int _y)
    {
        x = _x;
        y = _y;
    }

    public readonly int amount => x * y;

    public readonly float magnitute => MathF.Sqrt((x * x) + (y * y));

    public readonly float sqrMagnitude => (x * x) + (y * y);

    public static Int2 operator -(Int2 a) => new(-a.x, -a.y);

    public static Int2 operator +(Int2 a, Int2 b) => new(a.x + b.x, a.y + b.y);

    public static Int2 operator -(Int2 a, Int2 b) => new(a.x - b.x, a.y - b.y);

    public static Int2 operator *(Int2 a, Int2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Component-wise, truncating toward zero; a zero divisor gives 0 in that component.</summary>
    public static Int2 operator /(Int2 a, Int2 b) => new(Divide(a.x, b.x), Divide(a.y, b.y));

    public static Int2 operator *(Int2 a, int n) => new(a.x * n, a.y * n);

    public static Vector2 operator *(Int2 a, Vector2 v) => new(a.x * v.X, a.y * v.Y);

    public static bool operator ==(Int2 a, Int2 b) => a.Equals(b);

    public static bool operator !=(Int2 a, Int2 b) => !a.Equals(b);

    public static implicit operator Vector2(Int2 a) => new(a.x, a.y);

    public static implicit operator Vector3(Int2 a) => new(a.x, a.y, 0);

    public static explicit operator Int2(Vector2 v) => new((int)v.X, (int)v.Y);

    public static explicit operator Int2(Vector3 v) => new((int)v.X, (int)v.Y);

    /// <summary>The cell of a row-major index in a grid <paramref name="size"/>.x wide.</summary>
    public static Int2 FromInt(int value, Int2 size) =>
        size.x == 0 ? new Int2(value, 0) : new Int2(Remainder(value, size.x), Divide(value, size.x));

    public readonly int GetAmount() => amount;

    /// <summary>A cell drawn uniformly from [0, x) × [0, y) by the engine's shared generator.</summary>
    public readonly Int2 GetRandom()
    {
        var randomX = GameRandom.Range(0, x);
        return new Int2(randomX, GameRandom.Range(0, y));
    }

    public readonly Int2 Abs() => new(Math.Abs(x), Math.Abs(y));

    public readonly bool CheckIfInBounds(Int2 bounds) => x >= 0 && x < bounds.x && y >= 0 && y < bounds.y;

    public readonly bool CheckIfInBounds<T>(T[,] bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        return x >= 0 && x < bounds.GetLength(0) && y >= 0 && y < bounds.GetLength(1);
    }

    /// <summary>The row-major index of this cell in a grid <paramref name="size"/>.x wide.</summary>
    public readonly int ToInt(Int2 size) => ToInt(size.x);

    public readonly int ToInt(int width) => x + (y * width);

    public readonly Vector3 ToXZVector() => new(x, 0, y);

    public readonly bool Equals(Int2 other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Int2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    /// <summary>A coloured rich-text form for logs.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(<color=red><b>{0}</b></color>:<color=#00db03><b>{1}</b></color>)", x, y);

    public readonly string ToStringRaw() => string.Format(CultureInfo.InvariantCulture, "({0}:{1})", x, y);

    // −1 is handled apart: the smallest integer divided by it has no 32-bit result and would throw.
    private static int Divide(int a, int b) => b switch
    {
        0 => 0,
        -1 => unchecked(-a),
        _ => a / b,
    };

    private static int Remainder(int a, int b) => b == -1 ? 0 : a % b;
}
