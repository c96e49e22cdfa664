using Engine.Scenes;

namespace Halvern.Configs;

/// <summary>Optional: a layer list for the screen manager to use instead of its default one.</summary>
public class UIHierarchyContainer
{
    /// <summary>The layers bottom to top, each with the entity kind placed in it.</summary>
    public virtual List<(SceneObject Layer, Type Kind)> GetHierarchyStructureOverride() => new();
}
