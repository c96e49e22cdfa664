using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Finds the objects under a screen point for the event system. Raycasters run in ascending
/// <see cref="Order"/> (the UI's <see cref="RaycastOrder.Ui"/> before the world's
/// <see cref="RaycastOrder.World"/>); the first hit of the first raycaster that finds anything is
/// the pointer's target.
/// </summary>
public interface IRaycaster
{
    int Order { get; }

    /// <summary>Appends the hits under <paramref name="screenPosition"/> (pixels, origin bottom-left), nearest first.</summary>
    void Raycast(Vector2 screenPosition, List<RaycastHit> hits);
}
