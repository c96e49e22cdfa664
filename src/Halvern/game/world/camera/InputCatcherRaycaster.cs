using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Halvern.AppManagers;

/// <summary>
/// Makes its object the target of every pointer that no screen and no map object takes: it answers
/// each raycast after the world's, so the map camera's input catcher pans, pinches and taps the map.
/// </summary>
public sealed class InputCatcherRaycaster : Behaviour, IRaycaster
{
    /// <summary>Just after the world objects.</summary>
    public int Order => RaycastOrder.World + 1;

    public void Raycast(Vector2 screenPosition, List<RaycastHit> hits)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Add(new RaycastHit(SceneObject, float.MaxValue));
    }

    protected override void OnEnabled() => SceneObject.Host.EventSystem.AddRaycaster(this);

    protected override void OnDisabled() => SceneObject.Host.EventSystem.RemoveRaycaster(this);
}
