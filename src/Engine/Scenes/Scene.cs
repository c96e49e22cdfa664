/*
 * Holds a scene's root objects in order; changing the list leaves an object's own scene reference
 * alone, so callers such as MoveToPersistent update both.
 */
namespace Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        // The index is clamped after the removal: with roots A, B, C, moving A to 5 gives index 2
        // and the order B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
