namespace Halvern.Map;

/// <summary>A point of the authored map in world units.</summary>
public record struct MapPoint(float X, float Y);
