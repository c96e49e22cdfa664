namespace Engine.UI;

/// <summary>One laid-out line: its characters and its width without trailing spaces.</summary>
internal readonly record struct TextLine(int Start, int Count, float Width);
