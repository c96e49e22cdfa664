namespace Engine.Services.Debug;

/// <summary>
/// The debug-options panel: it lists the options of the objects added to it (see
/// <see cref="DebugOptionAttribute"/>) by category, and is shown or hidden as a whole.
/// </summary>
public interface IDebugPanel
{
    bool IsVisible { get; }

    /// <summary>The categories by name, each with its options by order and then name.</summary>
    IReadOnlyList<DebugCategory> Categories { get; }

    void AddOptions(object options);

    void RemoveOptions(object options);

    /// <summary>The option of that name, or null.</summary>
    DebugOption? Find(string name);

    void Show();

    void Hide();
}
