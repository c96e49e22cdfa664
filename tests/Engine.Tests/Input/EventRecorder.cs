using Engine.Input;
using Engine.Scenes;

namespace Engine.Tests.Input;

/// <summary>Writes "object:event" for every event of the kinds it takes to a shared journal.</summary>
internal sealed class EventRecorder : Behaviour, IUiEventHandler
{
    public List<string> Journal { get; set; } = new();

    public UiEventMask Mask { get; set; } = (UiEventMask)(-1);

    /// <summary>Marks every event used after recording it.</summary>
    public bool Consume { get; set; }

    public UiEventMask HandledEvents => Mask;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        Journal.Add($"{Name}:{kind}");
        if (Consume)
        {
            e.Use();
        }
    }
}
