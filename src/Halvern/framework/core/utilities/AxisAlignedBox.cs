using System.Numerics;

namespace Orlick.Utilities;

/// <summary>An axis-aligned box in three dimensions, kept as its centre and half-extents.</summary>
public readonly record struct AxisAlignedBox(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2;

    public static AxisAlignedBox FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);
}
