using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A piece of UI that stands in the world: its object's rectangle and every graphic below it are drawn
/// through the world camera, in the world's sorting order, like a sprite. It only draws: presses are
/// left to the world's colliders, so its graphics are never raycast.
/// </summary>
public sealed class WorldCanvas : WorldRenderable
{
    public override Rect WorldBounds => SceneObject.RectTransform is { } rect ? UiGeometry.Bounds(rect, Matrix4x4.Identity) : new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);

    internal override void Draw(IRenderer renderer, Color light) =>
        SceneObject.Host.Ui.DrawInWorld(SceneObject, renderer, SceneObject.Host.WorldRenderer.CurrentView);
}
