using System.Numerics;

namespace Engine.Rendering;

/// <summary>A vertex of a recorded triangle draw, as given (before transform and view).</summary>
public readonly record struct RecordedVertex(Vector2 Position, Vector2 Uv, Color Color);
