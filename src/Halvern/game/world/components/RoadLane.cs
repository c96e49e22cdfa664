using System.Numerics;
using Engine.Scenes;

namespace Halvern.Components;

/// <summary>One lane of a road: its quad, its ends and its drawing entity.</summary>
public record struct RoadLane
{
    public Transform? SquareT;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public int ViewEntity;
}
