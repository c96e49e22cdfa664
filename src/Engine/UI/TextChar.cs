using Engine.Rendering;

namespace Engine.UI;

/// <summary>One character of a parsed text, with the colour and weight its tags gave it.</summary>
internal readonly record struct TextChar(int Code, bool HasColor, Color Color, bool Bold);
