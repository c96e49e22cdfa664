using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Scenes;

/// <summary>
/// How a screen or transition is composed in code: a stretched root on the UI layer with its own
/// canvas, input raycaster and canvas group, the screen's component, then its widgets and authored
/// fields, then how it moves and how its buttons answer a press. The graph's hooks run only once it is complete.
/// </summary>
public static class ScreenTemplate
{
    /// <summary>The template of a <typeparamref name="T"/>, named after its class unless <paramref name="name"/> is given.</summary>
    public static SceneTemplate Of<T>(Action<T, RectTransform>? compose = null, string? name = null)
        where T : Behaviour, new() => new(name ?? typeof(T).Name, parent =>
    {
        var root = SceneObject.CreateUI(name ?? typeof(T).Name, parent);
        root.Layer = UIManager.UI_LAYER;
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasRaycaster>();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<T>();
        compose?.Invoke(screen, root.RectTransform!);
        ScreenMotion.Author(screen, root.RectTransform!);
        return root;
    });

    /// <summary>
    /// <paramref name="screen"/> with its root kept by <see cref="UISafeArea"/> inside the device's safe area and
    /// clear of the banner's strip while the banner shows; what the screen places from its root's edges follows.
    /// </summary>
    public static SceneTemplate InSafeArea(SceneTemplate screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return new SceneTemplate(screen.Name, parent =>
        {
            var root = screen.Instantiate(parent);
            root.AddComponent<UISafeArea>();
            return root;
        });
    }

    /// <summary>A row of the screen list.</summary>
    public static UIEntityData Row(SceneTemplate template, bool loadAtStartUp) => new() { Template = template, LoadAtStartUp = loadAtStartUp };
}
