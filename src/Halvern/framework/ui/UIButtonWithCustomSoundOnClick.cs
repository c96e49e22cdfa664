using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>Marks a button that plays a sound of its own, so the automatic click sound leaves it out.</summary>
public sealed class UIButtonWithCustomSoundOnClick : Component
{
}
