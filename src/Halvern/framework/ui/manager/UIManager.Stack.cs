using Orlick.Core.Extensions;
using R3;

namespace Orlick.Core.UI.Manager;

/// <summary>Windows on a stack, one current; panels shown beside them in any number.</summary>
public sealed partial class UIManager
{
    private readonly List<UIPanel> _showedPanels = new();
    private readonly Stack<UIWindow> _windowsStack = new();
    private readonly ReactiveProperty<UIWindow?> _currentWindow = new(null);

    /// <summary>The shown panels, in showing order.</summary>
    public IReadOnlyList<UIPanel> ShowedPanels => _showedPanels;

    public ReadOnlyReactiveProperty<UIWindow?> CurrentWindow => _currentWindow;

    /// <summary>Shows the window registered under T (waiting for it up to 30 s); the flag governs only the previous window's close.</summary>
    public async Task ShowWindow<T>(bool withPreviousWindowCloseAnimation = true)
        where T : UIWindow
    {
        var window = ResolveUIEntity<T>() ?? await ResolveUIEntityAsync<T>(DEFAULT_TIMEOUT);
        if (window != null)
        {
            await ShowWindow(window, withPreviousWindowCloseAnimation);
        }
    }

    /// <summary>Closes <paramref name="window"/> when it is on top of the stack and returns to the one beneath.</summary>
    public async Task HideWindow(UIWindow? window, bool withAnimation = true)
    {
        if (window == null)
        {
            return;
        }

        if (_windowsStack.Count == 0 || !ReferenceEquals(_windowsStack.Peek(), window))
        {
            LogWarning($"Couldn't hide {window.GetType().FullName} window. It is not opened.");
            return;
        }

        _windowsStack.Pop();
        await window.HideInternal(withAnimation);
        if (_windowsStack.Count == 0)
        {
            _currentWindow.Value = null;
            HideAllWindowDependentPanels();
            return;
        }

        ReturnTo(_windowsStack.Peek(), withAnimation);
    }

    public async Task HideCurrentWindow(bool withAnimation = true)
    {
        if (_windowsStack.Count == 0)
        {
            LogWarning("Nothing to hide. There is no open window.");
            return;
        }

        await HideWindow(_windowsStack.Peek(), withAnimation);
    }

    /// <summary>Shows the panel registered under T, waiting for it up to 30 s.</summary>
    public Task ShowPanel<T>(bool withAnimation = true)
        where T : UIPanel => ShowPanel(typeof(T), withAnimation);

    public async Task HidePanel(UIPanel? panel, bool withAnimation = true)
    {
        if (panel != null && _showedPanels.Remove(panel))
        {
            await panel.HideInternal(withAnimation);
        }
    }

    /// <summary>Hides, newest first and each with its animation, every shown panel that is a T and is not among <paramref name="exceptions"/>.</summary>
    public void HideAllPanelsOfType<T>(params UIPanel?[] exceptions)
    {
        foreach (var panel in NewestFirst(static (p, _) => p is T, this))
        {
            if (exceptions == null || Array.IndexOf(exceptions, panel) < 0)
            {
                panel.Hide(true).RunParallel();
            }
        }
    }

    /// <summary>Closes the window on top without animation, then hides every shown panel without animation.</summary>
    public void HideAllUI()
    {
        HideCurrentWindow(false).RunParallel();
        foreach (var panel in NewestFirst(static (_, _) => true, this))
        {
            HidePanel(panel, false).RunParallel();
        }
    }

    /// <summary>While false, no control under the manager can be operated; every screen stays visible.</summary>
    public void SetAllUiInteractable(bool interactable)
    {
        if (_mainCG != null)
        {
            _mainCG.Interactable = interactable;
        }
    }

    /// <summary>Whether <paramref name="window"/> lists a panel of exactly <paramref name="panelType"/>.</summary>
    internal static bool Lists(UIWindow? window, Type panelType)
    {
        if (window == null)
        {
            return false;
        }

        foreach (var panel in window._accompanyingPanels)
        {
            if (panel == panelType)
            {
                return true;
            }
        }

        return false;
    }

    internal Task ShowUIEntityInternal(UIEntity uiEntity, bool withAnimation)
    {
        switch (uiEntity)
        {
            case UIWindow window:
                return ShowWindow(window, withAnimation);
            case UIPanel panel:
                return ShowPanel(panel, withAnimation);
            default:
                LogError($"[{uiEntity.Name}] {uiEntity.GetType().FullName} is neither UIWindow nor UIPanel!");
                return Task.CompletedTask;
        }
    }

    internal Task HideUIEntityInternal(UIEntity uiEntity, bool withAnimation)
    {
        switch (uiEntity)
        {
            case UIWindow window:
                return HideWindow(window, withAnimation);
            case UIPanel panel:
                return HidePanel(panel, withAnimation);
            default:
                LogError($"[{uiEntity.Name}] {uiEntity.GetType().FullName} is neither UIWindow nor UIPanel!");
                return Task.CompletedTask;
        }
    }

    /// <summary>Closes the current window (it stays on the stack), hides the panels the new one does not list, then opens it.</summary>
    private async Task ShowWindow(UIWindow window, bool withAnimation)
    {
        var current = _currentWindow.Value;
        if (current != null)
        {
            await HideWindowBase(current, withAnimation);
        }

        HidePanelsNotListedBy(window, withAnimation);
        await OpenWindowBase(window, true);
    }

    /// <summary>Shows the window's panels by class, pushes it, makes it current and shows it.</summary>
    private async Task OpenWindowBase(UIWindow window, bool withAnimation)
    {
        foreach (var panel in window._accompanyingPanels)
        {
            ShowPanel(panel, withAnimation).RunParallel();
        }

        _windowsStack.Push(window);
        _currentWindow.Value = window;
        await window.ShowInternal(withAnimation);
    }

    private static Task HideWindowBase(UIWindow window, bool withAnimation) => window.HideInternal(withAnimation);

    /// <summary>The window beneath becomes current again; its show runs on without being awaited.</summary>
    private void ReturnTo(UIWindow window, bool withAnimation)
    {
        HidePanelsNotListedBy(window, withAnimation);
        foreach (var panel in window._accompanyingPanels)
        {
            ShowPanel(panel, true).RunParallel();
        }

        _currentWindow.Value = window;
        window.ShowInternal(true).RunParallel();
    }

    private async Task ShowPanel(UIPanel panel, bool withAnimation)
    {
        if (_showedPanels.Contains(panel))
        {
            return;
        }

        _showedPanels.Add(panel);
        panel.Transform.SetAsLastSibling();
        await panel.ShowInternal(withAnimation);
    }

    /// <summary>Shows the panel registered under the class, waiting for it up to 30 s; a non-panel is ignored.</summary>
    private async Task ShowPanel(Type panelType, bool withAnimation)
    {
        UIPanel? panel;
        if (_registeredEntities.TryGetValue(panelType, out var registered))
        {
            panel = registered as UIPanel;
        }
        else
        {
            panel = await ResolveUIEntityAsync(panelType, DEFAULT_TIMEOUT) as UIPanel;
        }

        if (panel != null)
        {
            await ShowPanel(panel, withAnimation);
        }
    }

    private void HideAllWindowDependentPanels()
    {
        foreach (var panel in NewestFirst(static (p, _) => p is IWindowDependentPanel, this))
        {
            HidePanel(panel, false).RunParallel();
        }
    }

    /// <summary>Hides, newest first, the shown window-dependent panels whose class <paramref name="window"/> does not list.</summary>
    private void HidePanelsNotListedBy(UIWindow window, bool withAnimation)
    {
        foreach (var panel in PanelsToClose(window))
        {
            HidePanel(panel, withAnimation).RunParallel();
        }
    }

    /// <summary>The shown window-dependent panels that <paramref name="window"/> does not list, newest first.</summary>
    private List<UIPanel> PanelsToClose(UIWindow window) =>
        NewestFirst(static (p, w) => p is IWindowDependentPanel && !Lists(w, p.GetType()), window);

    /// <summary>A copy of the shown panels that match, newest first: hiding them changes the list.</summary>
    private List<UIPanel> NewestFirst<TState>(Func<UIPanel, TState, bool> match, TState state)
    {
        var panels = new List<UIPanel>();
        for (var i = _showedPanels.Count - 1; i >= 0; i--)
        {
            if (match(_showedPanels[i], state))
            {
                panels.Add(_showedPanels[i]);
            }
        }

        return panels;
    }
}
