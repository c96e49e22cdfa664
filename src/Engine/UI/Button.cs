using Engine.Input;
using R3;

namespace Engine.UI;

/// <summary>A control that reports clicks (and submits while selected) as long as it is interactable.</summary>
public class Button : Selectable
{
    private readonly Subject<Unit> _clicked = new();

    public Observable<Unit> Clicked => _clicked;

    public override UiEventMask HandledEvents => base.HandledEvents | UiEventMask.Click | UiEventMask.Submit;

    public override void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        base.OnUiEvent(kind, e);
        if (((kind == UiEventKind.Click && e.Button == 0) || kind == UiEventKind.Submit) && IsInteractable)
        {
            _clicked.OnNext(Unit.Default);
        }
    }

    protected override void OnDestroyed() => _clicked.Dispose();
}
