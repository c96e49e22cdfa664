using System.Numerics;

namespace Halvern.Components;

/// <summary>One lane quad of a road in the vehicle world; drawn once its matrix has been set.</summary>
public struct LCRoadView
{
    public bool ShouldDraw;
    public Matrix4x4 TRSMatrix;
}
