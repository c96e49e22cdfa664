using System.Numerics;

namespace Halvern.Systems;

/// <summary>Room for one instanced draw of trail puffs: their matrices and colours, kept for the life of the drawing system.</summary>
public sealed class PlaneTrailChunk
{
    public const int Size = 1023;

    public Matrix4x4[] Matrices { get; } = new Matrix4x4[Size];

    public Vector4[] Colors { get; } = new Vector4[Size];
}
