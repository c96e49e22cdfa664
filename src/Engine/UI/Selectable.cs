using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also governed by the canvas groups above), a state from
/// the pointers over and on it and from selection, and a look per state on a target graphic. Derived
/// controls may replace the look by overriding <see cref="OnStateChanged"/>.
/// </summary>
public abstract class Selectable : Behaviour, IUiEventHandler
{
    private static readonly List<Selectable> Scratch = new();

    private bool _interactable = true;
    private bool _groupsAllow = true;
    private bool _hovered;
    private bool _pressed;
    private bool _selected;
    private SelectionState _state;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                UpdateState();
            }
        }
    }

    /// <summary>The graphic the look tints; none leaves the colours alone.</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectableLook? Look { get; set; } = new();

    public SelectionState State => _state;

    /// <summary>The control's own flag and every canvas group above allow operating it.</summary>
    public bool IsInteractable => _interactable && _groupsAllow;

    public virtual UiEventMask HandledEvents =>
        UiEventMask.PointerEnter | UiEventMask.PointerExit | UiEventMask.PointerDown | UiEventMask.PointerUp | UiEventMask.Select | UiEventMask.Deselect;

    public virtual void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        switch (kind)
        {
            case UiEventKind.PointerEnter:
                _hovered = true;
                break;
            case UiEventKind.PointerExit:
                _hovered = false;
                break;
            case UiEventKind.PointerDown:
                _pressed = e.Button == 0 && IsInteractable;
                break;
            case UiEventKind.PointerUp:
                _pressed = false;
                break;
            case UiEventKind.Select:
                _selected = true;
                break;
            case UiEventKind.Deselect:
                _selected = false;
                break;
            default:
                return;
        }

        UpdateState();
    }

    /// <summary>Re-reads the canvas groups of every control at or below <paramref name="root"/>.</summary>
    internal static void RefreshBelow(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        // A refresh can lead back here (a look that toggles a group); the nested call gets its own list.
        var list = Scratch.Count == 0 ? Scratch : new List<Selectable>();
        try
        {
            root.GetComponentsInChildren(list);
            for (var i = 0; i < list.Count; i++)
            {
                list[i].Refresh();
            }
        }
        finally
        {
            list.Clear();
        }
    }

    /// <summary>Shows the look of <paramref name="state"/>; called at every change of state and when enabled.</summary>
    protected virtual void OnStateChanged(SelectionState state)
    {
        if (TargetGraphic.IsAlive() && Look != null)
        {
            TargetGraphic!.Color = Look.ColorOf(state);
        }
    }

    protected override void OnEnabled()
    {
        _groupsAllow = CanvasGroup.AllowsInteraction(SceneObject);
        _state = Compute();
        OnStateChanged(_state);
    }

    protected override void OnDisabled()
    {
        _hovered = false;
        _pressed = false;
    }

    private void Refresh()
    {
        _groupsAllow = CanvasGroup.AllowsInteraction(SceneObject);
        UpdateState();
    }

    private void UpdateState()
    {
        var state = Compute();
        if (state != _state)
        {
            _state = state;
            if (IsActiveAndEnabled)
            {
                OnStateChanged(state);
            }
        }
    }

    private SelectionState Compute()
    {
        if (!IsInteractable)
        {
            return SelectionState.Disabled;
        }

        if (_pressed && _hovered)
        {
            return SelectionState.Pressed;
        }

        if (_selected)
        {
            return SelectionState.Selected;
        }

        return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
    }
}
