using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>Window transitions by key, in the order they were added.</summary>
public sealed class TransitionsDictionary : Dictionary<string, SceneTemplate>
{
}
