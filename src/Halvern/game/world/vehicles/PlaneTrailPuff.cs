using System.Numerics;

namespace Halvern.Systems;

/// <summary>One fading puff of a plane's trail.</summary>
public record struct PlaneTrailPuff(Vector3 Pos, float LifeLeft, float Scale);
