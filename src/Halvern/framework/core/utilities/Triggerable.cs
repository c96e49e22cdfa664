using Engine.Input;
using Engine.Scenes;
using R3;

namespace Orlick.Utilities;

/// <summary>
/// Adds, replaces and removes the pointer handlers of its object (the object's event handler lists), so that
/// map objects react to clicks and drags. Removing clears a kind's whole list, handlers added by other code
/// included; destroying the component empties every list.
/// </summary>
public sealed class Triggerable : Behaviour
{
    private UiEventHandlers? _trigger;

    /// <summary>Appends a handler of <paramref name="eventType"/>; a missing handler adds nothing.</summary>
    public void SetTrigger(UiEventKind eventType, Action<UiEvent>? onTriggered)
    {
        if (onTriggered == null)
        {
            return;
        }

        var trigger = FindTrigger() ?? (_trigger = UiEventHandlers.Of(SceneObject));
        trigger.Add(eventType, onTriggered);
    }

    /// <summary>Appends a handler of <paramref name="eventType"/> that executes the command with the event.</summary>
    public void SetTrigger(UiEventKind eventType, ReactiveCommand<UiEvent>? onTriggered)
    {
        if (onTriggered != null)
        {
            SetTrigger(eventType, onTriggered.Execute);
        }
    }

    public void RemoveTrigger(UiEventKind eventType) => FindTrigger()?.Clear(eventType);

    public void ReplaceTrigger(UiEventKind eventType, Action<UiEvent>? onTriggered)
    {
        RemoveTrigger(eventType);
        SetTrigger(eventType, onTriggered);
    }

    public void ReplaceTrigger(UiEventKind eventType, ReactiveCommand<UiEvent>? onTriggered)
    {
        RemoveTrigger(eventType);
        SetTrigger(eventType, onTriggered);
    }

    public void ResetTriggers() => FindTrigger()?.Clear();

    protected override void OnDestroyed() => ResetTriggers();

    // Looked up again whenever the cached lists are gone; an object without lists has nothing to remove.
    private UiEventHandlers? FindTrigger()
    {
        if (!_trigger.IsAlive())
        {
            _trigger = SceneObject.GetComponent<UiEventHandlers>();
        }

        return _trigger;
    }
}
