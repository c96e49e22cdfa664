using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One collider met by a 2D cast: where along the cast (<see cref="Distance"/> from the start, 0 when the
/// collider already holds the start), the contact point on the collider and the surface normal there.
/// </summary>
public readonly record struct Hit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
