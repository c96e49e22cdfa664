/*
 * Routes the begin, drag and end events of one Triggerable into separate commands, bound once at
 * creation, so a listener can follow a drag from start to end.
 */
using Engine.Input;
using Orlick.Core.ECS;
using Orlick.Utilities;
using R3;

namespace Halvern.Components;

/// <summary>Turns pointer drags that begin on its object into the three drag commands.</summary>
public sealed class CDraggable : EntityComponent<CDraggable>
{
    private Triggerable? _triggerable;

    public ReactiveCommand<UiEvent> OnDragStarted { get; } = new();

    public ReactiveCommand<UiEvent> OnDragged { get; } = new();

    public ReactiveCommand<UiEvent> OnDragEnded { get; } = new();

    protected override void OnComponentCreation()
    {
        // Reuses the object's Triggerable if it has one, otherwise adds it.
        _triggerable = GetComponent<Triggerable>() ?? SceneObject.AddComponent<Triggerable>();
        _triggerable.SetTrigger(UiEventKind.BeginDrag, OnDragStarted);
        _triggerable.SetTrigger(UiEventKind.Drag, OnDragged);
        _triggerable.SetTrigger(UiEventKind.EndDrag, OnDragEnded);
    }
}
