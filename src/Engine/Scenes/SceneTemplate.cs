namespace Engine.Scenes;

/// <summary>
/// A named factory of object graphs, the stand-in for prefabs: each instantiation builds a fresh graph.
/// The graph's components are created and enabled only after the whole graph is built, so the
/// factory can set their fields first.
/// </summary>
public sealed class SceneTemplate
{
    private readonly Func<Transform?, SceneObject> _build;

    public SceneTemplate(string name, Func<Transform?, SceneObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var scenes = GameHost.Require.Scenes;
        using (scenes.DeferLifecycle())
        {
            return _build(parent);
        }
    }

    /// <summary>Instantiates and answers the root's component of type T (null when it has none).</summary>
    public T? Instantiate<T>(Transform? parent = null)
        where T : class => Instantiate(parent).GetComponent<T>();

    public override string ToString() => Name;
}
