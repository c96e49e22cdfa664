using Engine.Scenes;

namespace Engine.UI;

/// <summary>Clips the drawing and the hit testing of everything below to its object's rectangle (on screen).</summary>
public sealed class RectMask : Behaviour
{
}
