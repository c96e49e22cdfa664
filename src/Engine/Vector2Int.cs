namespace Engine;

/// <summary>A pair of ints: grid offsets and whole-number ranges (x = least, y = greatest).</summary>
public readonly record struct Vector2Int(int X, int Y);
