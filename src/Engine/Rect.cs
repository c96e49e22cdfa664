/*
 * Holds a rectangle as its minimum corner and size and works out the far edges, corners and centre
 * from these on each read.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: position is its minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Whether the point lies inside (edges included).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>
    /// Touching edges count as overlap: x spans 0..2 and 2..5 meet at 2, so they pass if the y
    /// spans meet too.
    /// </summary>
    public bool Overlaps(Rect other) => other.XMax >= X && other.X <= XMax && other.YMax >= Y && other.Y <= YMax;
}
