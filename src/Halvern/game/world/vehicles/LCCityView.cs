using System.Numerics;

namespace Halvern.Components;

/// <summary>A city's white circle in the vehicle world, drawn by instancing while it is in view.</summary>
public struct LCCityView
{
    public bool ShouldDraw;
    public Vector3 WorldPosition;
    public Matrix4x4 TRSMatrix;
}
