namespace Halvern.Map;

/// <summary>A rectangle of the authored map in world units; (X, Y) is its lower-left corner.</summary>
public record struct MapRect(float X, float Y, float Width, float Height);
