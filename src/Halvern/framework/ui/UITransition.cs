using Engine.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.UI;

/// <summary>
/// An animated change from the current window to the next. The transition decides, by its two signals,
/// when the current window closes and when the next one opens; the manager reacts to them.
/// </summary>
public abstract class UITransition : MBWithLog
{
    private static readonly Func<Task> Completed = static () => Task.CompletedTask;

    protected UIWindow? _currentWindow;
    protected UIWindow? _nextWindow;
    protected Canvas? _canvas;
    protected CanvasGroup? _canvasGroup;
    protected CanvasRaycaster? _graphicRaycaster;

    /// <summary>Executed once per play, when the current window must close.</summary>
    public ReactiveCommand CloseCurrentWindow { get; } = new();

    /// <summary>Executed once per play, when the next window must open.</summary>
    public ReactiveCommand OpenNextWindow { get; } = new();

    public async Task PlayTransition(UIWindow? currentWindow, UIWindow nextWindow, Func<Task>? taskToAwait = null)
    {
        BeforeStart();
        SetDrawn(true);
        _currentWindow = currentWindow;
        _nextWindow = nextWindow;
        await Transition(currentWindow, nextWindow, taskToAwait ?? Completed);
        SetDrawn(false);
    }

    /// <summary>Switches the canvas and its input on or off (off while idle).</summary>
    internal void SetDrawn(bool drawn)
    {
        FindParts();
        if (drawn)
        {
            if (_canvas != null)
            {
                _canvas.Enabled = true;
            }

            if (_graphicRaycaster != null)
            {
                _graphicRaycaster.Enabled = true;
            }
        }
        else
        {
            if (_graphicRaycaster != null)
            {
                _graphicRaycaster.Enabled = false;
            }

            if (_canvas != null)
            {
                _canvas.Enabled = false;
            }
        }
    }

    /// <summary>Puts the transition's own graphics into their start state.</summary>
    protected virtual void BeforeStart()
    {
    }

    /// <summary>The transition itself: executes each signal once and invokes <paramref name="taskToAwait"/> once.</summary>
    protected virtual Task Transition(UIWindow? currentWindow, UIWindow nextWindow, Func<Task> taskToAwait) => Task.CompletedTask;

    /// <summary>The shown window-dependent panels that the next window does not list, in showing order.</summary>
    protected List<UIPanel> GetClosingPanels() => SplitDependentPanels(listed: false);

    /// <summary>The shown window-dependent panels that the next window lists, in showing order.</summary>
    protected List<UIPanel> GetStayingPanels() => SplitDependentPanels(listed: true);

    /// <summary>
    /// The registered panels of the next window's accompanying classes, in list order, except those
    /// already shown as window-dependent; an entry is none when nothing is registered under its class.
    /// </summary>
    protected List<UIPanel?> GetOpeningPanels()
    {
        var opening = new List<UIPanel?>();
        var manager = Managers.Resolve<UIManager>();
        if (manager == null || _nextWindow == null)
        {
            return opening;
        }

        foreach (var accompanying in _nextWindow.AccompanyingPanels)
        {
            var panel = manager.ResolveUIEntity(accompanying) as UIPanel;
            if (panel == null || !(panel is IWindowDependentPanel && Contains(manager.ShowedPanels, panel)))
            {
                opening.Add(panel);
            }
        }

        return opening;
    }

    protected override void OnCreated() => FindParts();

    private static bool Contains(IReadOnlyList<UIPanel> panels, UIPanel panel)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            if (ReferenceEquals(panels[i], panel))
            {
                return true;
            }
        }

        return false;
    }

    private void FindParts()
    {
        _canvas ??= GetComponent<Canvas>();
        _canvasGroup ??= GetComponent<CanvasGroup>();
        _graphicRaycaster ??= GetComponent<CanvasRaycaster>();
    }

    private List<UIPanel> SplitDependentPanels(bool listed)
    {
        var panels = new List<UIPanel>();
        var manager = Managers.Resolve<UIManager>();
        if (manager == null)
        {
            return panels;
        }

        foreach (var panel in manager.ShowedPanels)
        {
            if (panel is IWindowDependentPanel && UIManager.Lists(_nextWindow, panel.GetType()) == listed)
            {
                panels.Add(panel);
            }
        }

        return panels;
    }
}
