using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest box met by a 3D ray cast: the point, the box face's normal and the distance along the ray.</summary>
public readonly record struct Hit3D(BoxCollider Collider, Vector3 Point, Vector3 Normal, float Distance);
