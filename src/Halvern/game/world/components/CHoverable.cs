/*
 * Receives pointer events directly as an IUiEventHandler, without a Triggerable, and passes enter
 * and exit on as commands that carry no event data.
 */
using Engine.Input;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>Tells when the pointer enters and leaves its object.</summary>
public sealed class CHoverable : EntityComponent<CHoverable>, IUiEventHandler
{
    public ReactiveCommand OnMouseEnter { get; } = new();

    public ReactiveCommand OnMouseExit { get; } = new();

    /// <summary>
    /// OnUiEvent branches on these same two kinds; a kind added here needs a branch there too, or
    /// it is dropped.
    /// </summary>
    public UiEventMask HandledEvents => UiEventMask.PointerEnter | UiEventMask.PointerExit;

    public void OnPointerEnter(UiEvent eventData) => OnMouseEnter.Execute(Unit.Default);

    public void OnPointerExit(UiEvent eventData) => OnMouseExit.Execute(Unit.Default);

    void IUiEventHandler.OnUiEvent(UiEventKind kind, UiEvent e)
    {
        if (kind == UiEventKind.PointerEnter)
        {
            OnPointerEnter(e);
        }
        else if (kind == UiEventKind.PointerExit)
        {
            OnPointerExit(e);
        }
    }
}
