namespace Orlick.Core.UI;

/// <summary>Every screen of the game in creation order and every window transition by key.</summary>
public sealed class UIConfig
{
    public List<UIEntityData> UIEntities = new();

    public TransitionsDictionary Transitions = new();
}
