using Engine.Rendering;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;

namespace Orlick.Core.UI;

/// <summary>
/// How game code reaches the screen manager without holding it. Synchronous calls refuse with an
/// error line while the manager is not registered; asynchronous ones wait for it first (30 s).
/// </summary>
public static class UIM
{
    public const float DEFAULT_TIMEOUT = 30f;

    private const string NOT_INITIALIZED = "[MUI]: Action failed. UI Manager is not initialized yet.";

    public static T? ResolveUIEntity<T>()
        where T : class => Manager()?.ResolveUIEntity<T>();

    public static UIEntity? ResolveUIEntity(Type entityType) => Manager()?.ResolveUIEntity(entityType);

    public static void HideAllUI() => Manager()?.HideAllUI();

    public static void SetAllUiInteractable(bool interactable) => Manager()?.SetAllUiInteractable(interactable);

    /// <summary>Any alpha given becomes 1.</summary>
    public static void SetFadeColor(Color newColor) => Manager()?.SetFadeColor(newColor);

    public static async Task<T?> ResolveUIEntityAsync<T>(float timeOut = DEFAULT_TIMEOUT)
        where T : class
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        return manager == null ? null : await manager.ResolveUIEntityAsync<T>(timeOut);
    }

    public static async Task<UIEntity?> ResolveUIEntityAsync(Type entityType, float timeOut = DEFAULT_TIMEOUT)
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        return manager == null ? null : await manager.ResolveUIEntityAsync(entityType, timeOut);
    }

    public static Task ShowTransition(string transitionKey, Func<Task>? taskToAwait = null) =>
        Forward(m => m.ShowTransition(transitionKey, taskToAwait));

    public static Task ShowWindowWithTransition<T>(string transitionKey, Func<Task>? taskToAwait = null)
        where T : UIWindow => Forward(m => m.ShowWindowWithTransition<T>(transitionKey, taskToAwait));

    public static Task ShowWindow<T>(bool withPreviousWindowCloseAnimation = true)
        where T : UIWindow => Forward(m => m.ShowWindow<T>(withPreviousWindowCloseAnimation));

    /// <summary>Closes the window registered under T at this moment; nothing when none is.</summary>
    public static Task HideWindow<T>(bool withAnimation = true)
        where T : UIWindow => Forward(m => m.HideWindow(m.ResolveUIEntity<T>(), withAnimation));

    public static Task HideCurrentWindow(bool withAnimation = true) => Forward(m => m.HideCurrentWindow(withAnimation));

    public static Task ShowPanel<T>(bool withAnimation = true)
        where T : UIPanel => Forward(m => m.ShowPanel<T>(withAnimation));

    /// <summary>Hides the panel registered under T at this moment, when it is shown.</summary>
    public static Task HidePanel<T>(bool withAnimation = true)
        where T : UIPanel => Forward(m => m.HidePanel(m.ResolveUIEntity<T>(), withAnimation));

    public static Task Fade(float duration) => Forward(m => m.Fade(duration));

    public static Task FadeOut(float duration) => Forward(m => m.FadeOut(duration));

    public static Task FadeTo(float targetAlpha, float duration) => Forward(m => m.FadeTo(targetAlpha, duration));

    /// <summary>Starts hiding every shown panel of type T except <paramref name="exceptions"/>; cannot be awaited.</summary>
    public static void HideAllPanelsOfType<T>(params UIPanel?[] exceptions) =>
        Forward(m =>
        {
            m.HideAllPanelsOfType<T>(exceptions);
            return Task.CompletedTask;
        }).RunParallel();

    private static UIManager? Manager()
    {
        var manager = Managers.Resolve<UIManager>();
        if (manager == null)
        {
            Engine.Log.Error(NOT_INITIALIZED);
        }

        return manager;
    }

    private static async Task Forward(Func<UIManager, Task> call)
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        if (manager != null)
        {
            await call(manager);
        }
    }
}
