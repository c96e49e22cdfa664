using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Marks a canvas as taking input: while this is enabled, the objects of the canvas on the same object
/// (down to any canvas below it) can be hit by pointers.
/// </summary>
public sealed class CanvasRaycaster : Behaviour
{
}
