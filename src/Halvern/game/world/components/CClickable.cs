/*
 * Binds the object's Triggerable to the click command once, at creation, so listeners need only
 * subscribe to OnClicked.
 */
using Engine.Input;
using Orlick.Core.ECS;
using Orlick.Utilities;
using R3;

namespace Halvern.Components;

/// <summary>Turns pointer clicks on its object into <see cref="OnClicked"/>.</summary>
public sealed class CClickable : EntityComponent<CClickable>
{
    private Triggerable? _triggerable;

    public ReactiveCommand<UiEvent> OnClicked { get; } = new();

    protected override void OnComponentCreation()
    {
        // Reuses a Triggerable already on the object, adding one otherwise.
        _triggerable = GetComponent<Triggerable>() ?? SceneObject.AddComponent<Triggerable>();
        _triggerable.SetTrigger(UiEventKind.Click, OnClicked);
    }
}
