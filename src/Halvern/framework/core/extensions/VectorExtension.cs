/*
 * Picks and reorders vector components without changing the source: apart from ToXZ, a method's
 * letters name the source components in result order, so (1, 2, 3).ZXY() gives (3, 1, 2).
 */
using System.Numerics;

namespace Orlick.Core.Extensions;

/// <summary>Reorderings of vector components, e.g. a map position (x, y) laid on the ground plane (x, 0, y).</summary>
public static class VectorExtension
{
    /// <summary>
    /// The middle component is fixed at 0, so XZ on the result gives the input back: (3, 5) becomes
    /// (3, 0, 5), then (3, 5).
    /// </summary>
    public static Vector3 ToXZ(this Vector2 v) => new(v.X, 0, v.Y);

    public static Vector2 YX(this Vector2 v) => new(v.Y, v.X);

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 YX(this Vector3 v) => new(v.Y, v.X);

    public static Vector2 YZ(this Vector3 v) => new(v.Y, v.Z);

    public static Vector2 ZX(this Vector3 v) => new(v.Z, v.X);

    public static Vector2 ZY(this Vector3 v) => new(v.Z, v.Y);

    public static Vector3 XYZ(this Vector3 v) => v;

    public static Vector3 XZY(this Vector3 v) => new(v.X, v.Z, v.Y);

    public static Vector3 YXZ(this Vector3 v) => new(v.Y, v.X, v.Z);

    public static Vector3 YZX(this Vector3 v) => new(v.Y, v.Z, v.X);

    public static Vector3 ZXY(this Vector3 v) => new(v.Z, v.X, v.Y);

    public static Vector3 ZYX(this Vector3 v) => new(v.Z, v.Y, v.X);
}
