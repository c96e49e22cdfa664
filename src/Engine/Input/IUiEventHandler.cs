namespace Engine.Input;

/// <summary>
/// A component that takes events from the event system. The event system looks for the nearest
/// object (the hit object or an ancestor) with a handler for the event's kind and hands the event to
/// that object's handlers in component order, until one marks it used.
/// </summary>
public interface IUiEventHandler
{
    /// <summary>The kinds this handler takes now (read on every delivery, so it may change).</summary>
    UiEventMask HandledEvents { get; }

    void OnUiEvent(UiEventKind kind, UiEvent e);
}
